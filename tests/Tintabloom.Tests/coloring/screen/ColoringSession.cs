using System.Diagnostics;
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>One player's machine: a fresh data directory and preferences, a headless host, and the coloring screen on it.</summary>
public sealed class ColoringSession : IDisposable
{
    private sealed class MenuStandIn : Engine.Core.Screen { }

    public ColoringSession(ScreenFixture fixture, string? dataDir = null)
    {
        Fixture = fixture;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("tb-play-").FullName;
        PlayerMachine.Reset(DataDir, fixture.Server.BaseUrl);
        Engine.Log.ToConsole = false;
    }

    public ScreenFixture Fixture { get; }

    public string DataDir { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public GameController Screen { get; private set; } = null!;

    /// <summary>Opens a picture on a new host and waits until it can be tapped (or failed).</summary>
    public GameController Open(GameData record, bool replayFromBlank = false, bool waitForPlay = true, int width = 540, int height = 960)
    {
        GlobalGameState.pickedItem = record;
        GlobalGameState.requestReplay = replayFromBlank;
        Host = new HeadlessHost(width, height);
        Host.Screens.Register(0, () => new MenuStandIn());
        Screen = Host.Show(new GameController());
        if (waitForPlay)
        {
            Assert.True(StepUntil(() => (Screen.gamePlaying && Screen.currentSelectedColor != null) || Screen.lastLoadError != null || Screen.finishPanelShown), "the picture did not open");
            Assert.True(StepUntil(() => !Screen.curtain.IsBlocking && !DialogManager.IsDialogVisible()), "the curtain or a dialog still covers the screen");
        }
        return Screen;
    }

    /// <summary>Runs frames until the condition holds, giving real time to HTTP in between; false after the timeout.</summary>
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

    /// <summary>The window point of a canvas pixel (texture coordinates).</summary>
    public Vector2 ScreenPointOf(int x, int y) => Screen.hintLayer.LocalToScreen(new Vector2(x - 1024 + 0.25f, 1024 - y - 0.25f));

    /// <summary>Clicks a canvas pixel and lets the frame after it run.</summary>
    public void TapCanvas(int x, int y)
    {
        Host.Tap(ScreenPointOf(x, y));
        Host.Step();
    }

    /// <summary>Clicks the centre of a fixture region.</summary>
    public void TapRegion(int regionIndex)
    {
        var (x, y) = FixturePictures.CentreOf(regionIndex);
        TapCanvas(x, y);
    }

    /// <summary>The fill texture's pixel at the centre of a region.</summary>
    public Color32 FillAt(int regionIndex)
    {
        var (x, y) = FixturePictures.CentreOf(regionIndex);
        return Screen.originMaskTexture!.GetPixel(x, y);
    }

    /// <summary>Presses back and waits until the screen was left.</summary>
    public void Back()
    {
        Screen.OnButtonBackClicked();
        Assert.True(StepUntil(() => Screen.IsCleanedUp), "back did not leave the screen");
    }

    /// <summary>The error dialog's message while it is shown, else null.</summary>
    public string? ErrorShown()
    {
        var d = DialogManager.instance;
        if (d == null || d.errorDialog.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) != 1) return null;
        return d.errorDialog.lbMessage.Value;
    }

    public string PathOf(string name) => Path.Combine(DataDir, name);

    public void Dispose()
    {
        try { Host?.Shutdown(); } catch (InvalidOperationException) { }
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
