using Tintabloom.Engine.Core;

namespace Tintabloom.Shell;

/// <summary>Developer scene "settings": the settings tab over the whole window, with its dialog overlay.</summary>
public sealed class SettingsScene : Screen
{
    /// <summary>The tab shown.</summary>
    public SettingsTab Tab { get; private set; } = null!;

    /// <inheritdoc/>
    protected override void Start()
    {
        CanvasScaleController.Attach(this);
        Tab = new SettingsTab(SettingsController.EnsureInstance());
        Root.Children.Add(Tab);
        Root.Children.Add(new DialogManager());
    }
}
