namespace BingoHall.Game.Net;

/// <summary>Socket event ids posted to the network manager's queue.</summary>
public static class NetWorkProtocal
{
    public const int Connect = 100;
    public const int ConnectError = 101;
    public const int Exception = 103;
    public const int Disconnect = 104;
    public const int NetMessage = 105;

    public static bool isNetProtocal(int id) => id is Connect or ConnectError or Exception or Disconnect;
}

/// <summary>Cause of a lost connection.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
