using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Data;

/// <summary>The player's identity and registration record ("datakey_1").</summary>
public sealed class PlayerData : PlayerDataBase<PlayerData>
{
    public const string Key = SampleDataKey.playerDatakey;

    public string? UniqueId = "";
    public string? GameId = "";
    public string? FromUniqueId = null;
    public string? InviteCode = null;
    public string? FromPeople = null;
    public string? Name = "";

    /// <summary>"0" and a built-in portrait's name, or "1" and an uploaded photo's file name.</summary>
    public string? HeadPic = "01";

    public int Age = 0;
    public int Gender = 1;
    public string? Email = null;
    public string? Regplat = null;
    public DateTime RegTime = RecordTime.Now;
    public string? RegGame = null;
    public string? RegChannel = null;
    public int UserType = 1;

    public override void init() => _i = Init(Key);

    public override void save() => Save(Key);
}

/// <summary>The local date and time that new records are stamped with (the engine's clock, as local time).</summary>
internal static class RecordTime
{
    public static DateTime Now
    {
        get
        {
            var t = Clock.Now;
            return t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);
        }
    }
}
