using BingoHall.Game.Foundation;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Data;

/// <summary>
/// Names of the word database: its folder, file and table under the data root. No database is opened:
/// the game ships no database engine, so these names are all there is.
/// </summary>
public static class SqliteDefine
{
    public const string dataBaseDir = "AllWordData/";
    public const string dataBaseName = "words.db";
    public const string tableName = "words";

    /// <summary>The database file under the data root (under the shipped files in the editor on Windows).</summary>
    public static string dataBasePath =>
        (Application.IsEditor && OperatingSystem.IsWindows() ? Util.streamingAssetsPath : Util.persistentDataPath) + dataBaseDir + dataBaseName;

    public static string connectString => "data source =" + dataBasePath;
}
