namespace BingoHall.Game.ClientServerCodes;

/// <summary>Registration request (message 1), written as a JSON object in field order.</summary>
public class Register_C2S
{
    public string? UniqueId;
    public string? FromUniqueId;
    public string? AppId;
    public string? Name;
    public string? HeadPic;
    public string? Email;
    public string? Regplat;
    public string? RegGame;
    public string? RegChannel;
    public int UserType;
}

/// <summary>The <c>A</c> payload of the registration reply.</summary>
public class Register_S2C
{
    public string? UniqueId;
    public string? GameId;
    public bool IsOldUser;
    public bool IsNeedCopy;
    public int UserType;
}

public class Loginc_C2S
{
    public string? UniqueId;
    public string? GameId;
    public long Version;
}

public class Login_C2S
{
    public string? GameId;
    public string? AppId;
}
