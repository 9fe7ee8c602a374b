using System.Diagnostics;
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

/// <summary>One player's machine for the menu: a fresh data directory and preferences, and a headless host with both screens.</summary>
public sealed class MenuSession : IDisposable
{
    public MenuSession(MenuFixture fixture, int width = 540, int height = 960)
    {
        Fixture = fixture;
        DataDir = Directory.CreateTempSubdirectory("tb-menu-play-").FullName;
        PlayerMachine.Reset(DataDir, fixture.Server.BaseUrl, menu: true);
        fixture.Server.Faults.ClearAll();
        Engine.Log.ToConsole = false;
        Host = new HeadlessHost(width, height);
        Host.Screens.Register(0, () => new MainMenuController());
        Host.Screens.Register(1, () => new GameController());
    }

    public MenuFixture Fixture { get; }

    public string DataDir { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>The menu showing, or null.</summary>
    public MainMenuController? Menu => Host.Screens.Current as MainMenuController;

    public VerticalListViewController Grid => Menu!.verticalListView;

    /// <summary>Starts the menu and waits until it shows its catalogue.</summary>
    public MainMenuController Start(bool waitReady = true)
    {
        Host.Screens.Load(0);
        Host.Step();
        if (waitReady) WaitReady();
        return Menu!;
    }

    /// <summary>Starts the menu and opens the long category, waiting until its grid takes input.</summary>
    public MainMenuController OpenLong()
    {
        var menu = Start();
        Tap(menu.categoryItems[2]);
        Assert.True(StepUntil(() => Grid.Count == MenuFixture.LONG && Grid.enableScroll));
        Host.Step(3);
        return menu;
    }

    /// <summary>Waits until the menu is ready, the curtain gone, no dialog up and the grid filled.</summary>
    public void WaitReady()
    {
        Assert.True(StepUntil(() => Menu is { isReady: true } m && !m.curtain.IsBlocking && !DialogManager.IsDialogVisible()
            && (m.CurrentTab is not { UsesGrid: true } || m.verticalListView.enableScroll)), "the menu did not become ready");
        Host.Step(2);
    }

    /// <summary>A new process on the same machine: the static state starts over, the files stay.</summary>
    public void Restart()
    {
        Host.Shutdown();
        GlobalData.InitGlobalData();
        GlobalData.ResetForNewDay();
        GlobalGameState.Reset();
        Host = new HeadlessHost(Host.ScreenInfo.Width, Host.ScreenInfo.Height);
        Host.Screens.Register(0, () => new MainMenuController());
        Host.Screens.Register(1, () => new GameController());
    }

    /// <summary>Runs frames until the condition holds, giving real time to HTTP in between.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            if (Host.Scheduler.WaitCount > 0) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs frames for a stretch of real time.</summary>
    public void StepFor(double seconds) => StepUntil(() => false, seconds);

    /// <summary>Clicks a node.</summary>
    public void Tap(Engine.UI.Node node)
    {
        Host.Tap(node.ScreenRect.Center);
        Host.Step();
    }

    /// <summary>The error dialog's message while it is shown, else null.</summary>
    public static string? ErrorShown()
    {
        var d = DialogManager.instance;
        if (d == null || d.errorDialog.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) != 1) return null;
        return d.errorDialog.lbMessage.Value;
    }

    /// <summary>Requests the server received for a path so far.</summary>
    public int Requests(string path) => Fixture.Server.RequestedPaths.Count(p => p == path);

    public string PathOf(string name) => Path.Combine(DataDir, name);

    /// <summary>The window point at the centre of a cell.</summary>
    public static Vector2 CentreOf(ItemDataSource cell) => cell.ScreenRect.Center;

    public void Dispose()
    {
        try { Host.Shutdown(); } catch (InvalidOperationException) { }
        GlobalData.Clock = () => DateTime.Now;
        Fixture.Server.Faults.ClearAll();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
