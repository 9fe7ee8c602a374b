using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Shell;

/// <summary>A screen with a button under the dialog overlay, as the game's screens are built.</summary>
internal sealed class ShellScreen : Screen
{
    public Button Under { get; private set; } = null!;

    public int UnderClicks { get; private set; }

    public DialogManager Dialogs { get; private set; } = null!;

    protected override void Start()
    {
        Under = new Button { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        Under.Clicked += () => UnderClicks++;
        Root.Children.Add(Under);
        Dialogs = new DialogManager();
        Root.Children.Add(Dialogs);
    }

    /// <summary>A headless host at 60 frames a second showing a fresh screen.</summary>
    public static (HeadlessHost Host, ShellScreen Screen) Open()
    {
        var host = new HeadlessHost(540, 960, 1f / 60f);
        var screen = host.Show(new ShellScreen());
        return (host, screen);
    }

    /// <summary>Runs a timed sequence of the caller, as a screen's loading step does.</summary>
    public void Start(Func<CancellationToken, Task> body) => Run(body, "test sequence");

    /// <summary>The window point at the centre of the screen.</summary>
    public static Vector2 Centre => new(270, 480);

    /// <summary>Waits, in a sequence, the given seconds on the game clock.</summary>
    public static Task Wait(double seconds, CancellationToken ct) => Frames.Seconds(seconds, ct);
}
