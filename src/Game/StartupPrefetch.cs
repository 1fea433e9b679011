using System.Globalization;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Services;
using BingoHall.Game.Shell;
using BingoHall.Game.UI;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Resources;

namespace BingoHall.Game;

/// <summary>
/// Work that start-up hands to worker threads while the window opens and the loading bar runs, so that the first
/// frames find it done: the screen templates' registration, the menu track, the pictures the home screen draws in
/// code (the room cards once the tables are open), and the serialiser's view of the records saved on the way. Everything made here lands
/// in the caches a first use on the main thread would fill, and nothing here touches the scene; the home screen
/// opens only once it is all there (<see cref="Wait"/>), so the main thread never draws a picture a worker is
/// still drawing.
/// </summary>
public static class StartupPrefetch
{
    /// <summary>The longest the home screen waits for the work; past it the main thread makes what is missing.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Workers at most at once, of low priority: the main thread opens the window and runs the first frames at the
    /// same time and keeps its share of a busy machine.
    /// </summary>
    public static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    // From Begin until Wait: the work of this start.
    private static BackgroundWork? s_work;

    /// <summary>The records and settings written during start-up and the first minutes of play.</summary>
    private static readonly Type[] s_records =
        [typeof(PlayerData), typeof(PlayerGD), typeof(PlayerGOD), typeof(Bingo90RRC), typeof(List<AppItem>), typeof(Dictionary<int, long>)];

    /// <summary>Starts what needs neither the window nor the tables. Call before the window opens.</summary>
    public static void Begin()
    {
        s_work = new BackgroundWork("Start-up work", Workers);
        // The longest piece first; the screen templates are found by reflection over the whole assembly, and the
        // first screen waits for them.
        string music = ProjectDefine.Bingo90SoundPath + TipUIManagerCtrl.ChooseMusic();
        Run(() => GameSounds.Get(music));
        Run(static () => UITemplates.RegisterAll());
        // Registering is cheap and stays on this thread; the drawing is what the workers take.
        Bingo90HomeArt.Register();
        ShellSprites.Register();
        Run(() =>
        {
            Bingo90HomeArt.Register(); // a second call draws the room title sheet
            Bingo90HomeArt.Icon("Chest");
            Bingo90HomeArt.Icon("Lock");
        });
        Run(() =>
        {
            ShellSprites.Register(); // the VIP badge sheet
            ShellSprites.Icon("Coin");
        });
        Run(static () =>
        {
            // Only options that are locked keep the views they hand out.
            JsonHelper.Options.MakeReadOnly(populateMissingResolver: true);
            foreach (var type in s_records) JsonHelper.Options.GetTypeInfo(type);
            StoredSettings.PrepareSerializer();
        });
    }

    /// <summary>
    /// Starts drawing the room cards of the home screen's list, from the room table (call once the tables are open);
    /// nothing unless <see cref="Begin"/> ran, so a start-up without the work ahead (tests) stays on one thread.
    /// </summary>
    public static void RoomCards()
    {
        if (s_work is null) return;
        var rooms = TableDataMannager.Instance.GetTableRowDatas<Bingo90GameLevelConfig>();
        if (rooms is null) return;
        foreach (var row in rooms)
        {
            string path = ProjectDefine.Bingo90LevelSprite + row.Level.ToString(CultureInfo.InvariantCulture);
            Run(() => Assets.LoadSprite(path));
        }
    }

    /// <summary>Waits for everything started (at most <see cref="MaxWait"/>); a failure is logged and left to the main thread.</summary>
    public static void Wait()
    {
        var work = s_work;
        s_work = null;
        if (work is null) return;
        try
        {
            if (!work.Finish(MaxWait)) Util.LogWarning("StartupPrefetch: the work ahead is not done; the home screen makes the rest.");
        }
        catch (AggregateException e)
        {
            Util.LogWarning("StartupPrefetch: " + e.InnerException?.Message);
        }
    }

    private static void Run(Action work) => s_work?.Run(work);
}
