using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;
using EngineClock = BingoHall.Engine.Core.Clock;

namespace BingoHall.Game.Shell;

/// <summary>
/// Builds the game's common ground in the current host, a step at a time: the engine's settings, the hall's templates and pictures,
/// its sounds, the player's records, the tables, "Canvas/UIRoot" and the scheduler. The developer scenes and the
/// test fixtures build through it, each taking the steps it needs; every step may run again without harm.
/// </summary>
public sealed class GameBuilder
{
    /// <summary>The player whose records the developer scenes and tests open.</summary>
    public const string DefaultUser = "gust";

    private Canvas? _canvas;

    /// <summary>The steps every developer scene takes: the engine's settings, templates, records, tables, the UI root and the scheduler.</summary>
    public static GameBuilder Scene() => new GameBuilder().Engine().Templates().Account().Tables().UIRoot().Scheduler();

    /// <summary>Hands the engine the hall's name, identifier, data-root variable and disabled-widget colour.</summary>
    public GameBuilder Engine()
    {
        Application.ProductName = GameInfo.ProductName;
        Application.Identifier = GameInfo.Identifier;
        Application.DataRootVariable = GameInfo.DataRootVariable;
        WidgetLook.Disabled = Palette.Disabled;
        return this;
    }

    /// <summary>Registers every screen template and the shell's pictures.</summary>
    public GameBuilder Templates()
    {
        UITemplates.RegisterAll();
        ShellSprites.Register();
        return this;
    }

    /// <summary>Registers the game's sound folders.</summary>
    public GameBuilder Sounds()
    {
        GameSounds.Register();
        return this;
    }

    /// <summary>Opens the records of <paramref name="user"/> unless a player's records are open already.</summary>
    public GameBuilder Account(string user = DefaultUser)
    {
        if (!AccountDataManager.isInit) AccountDataManager.Init(user);
        return this;
    }

    /// <summary>Loads the shipped tables.</summary>
    public GameBuilder Tables()
    {
        TableDataMannager.Instance.InitFromFolder();
        return this;
    }

    /// <summary>Fixes the date and time of day the game reads.</summary>
    public GameBuilder Clock(DateTime now)
    {
        EngineClock.Set(now);
        return this;
    }

    /// <summary>"Canvas/UIRoot", the parent of every screen (made when missing).</summary>
    public GameBuilder UIRoot()
    {
        var canvasObject = World.Current.Find("Canvas");
        _canvas = canvasObject?.GetComponent<Canvas>() ?? Canvas.Create("Canvas");
        if (_canvas.GameObject.Find("UIRoot") is null) new GameObject("UIRoot", _canvas.GameObject).Transform.Stretch();
        return this;
    }

    /// <summary>Brings the scheduler up, as start-up does before any screen runs.</summary>
    public GameBuilder Scheduler()
    {
        _ = SchudleManger.Instance;
        return this;
    }

    /// <summary>The canvas made or found by <see cref="UIRoot"/>.</summary>
    public Canvas Canvas => _canvas ?? throw new InvalidOperationException("UIRoot() was not built");

    /// <summary>"Canvas/UIRoot".</summary>
    public GameObject Root => Canvas.GameObject.Find("UIRoot")!;
}
