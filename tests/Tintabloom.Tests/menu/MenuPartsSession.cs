using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

/// <summary>A fresh data directory, a headless host showing a screen with the dialog overlay, and the link handler on the host.</summary>
public sealed class MenuPartsSession : IDisposable
{
    /// <summary>A screen with nothing but the dialog overlay, so that toasts have a place.</summary>
    public sealed class OverlayScreen : Screen
    {
        public DialogManager Dialogs { get; private set; } = null!;

        protected override void Start()
        {
            Dialogs = new DialogManager();
            Root.Children.Add(Dialogs);
        }
    }

    public MenuPartsSession(MenuContent content, bool init = true, string? dataDir = null)
    {
        Content = content;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("tb-menu-").FullName;
        ownsDir = dataDir == null;
        PersistentData.Path = DataDir;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PlayerPrefs.Reload();
        GlobalData.initialized = false;
        GlobalData.dailyColorData = null;
        if (init) GlobalData.InitGlobalData();
        GlobalGameState.Reset();
        ContentConfig.BaseUrl = content.BaseUrl;
        Engine.Log.ToConsole = false;
        Host = new HeadlessHost(540, 960);
        Host.Show(new OverlayScreen());
        Links = Host.AddService(new BrindlewickDeeplinkHandler());
    }

    private readonly bool ownsDir;

    public MenuContent Content { get; }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public BrindlewickDeeplinkHandler Links { get; }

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

    /// <summary>The texts of the toasts on screen, oldest first.</summary>
    public string[] Toasts() => DialogManager.instance!.Toasts.Select(t => t.lbTitle.Value).ToArray();

    /// <summary>Delivers links and runs frames until the handler has finished all of them.</summary>
    public void Deliver(params string[] links)
    {
        int target = Links.handledCount + links.Length;
        foreach (var l in links) Links.OnDeepLinkURLOpened(l);
        Assert.True(StepUntil(() => Links.handledCount >= target), "the links were not handled");
    }

    public int[] BonusIds() => GlobalData.localBonusDataList.dataList.Select(g => g.itemID).ToArray();

    public string PathOf(string name) => Path.Combine(DataDir, name);

    public void Dispose()
    {
        try { Host.Shutdown(); } catch (InvalidOperationException) { }
        GlobalData.initialized = true;
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
