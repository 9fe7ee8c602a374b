using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Builds one palette button per colour that still has regions to fill.</summary>
    public void InitBottomColorMenu()
    {
        foreach (var color in uiColors)
        {
            if (color.finishedItem >= color.totalItem) continue;
            var button = new UINumberController();
            button.SetColorNumber(color);
            button.SetProgressText(color.finishedItem, color.totalItem);
            button.SetProgress(color.finishedItem);
            color.colorButton = button;
            button.Clicked += () => OnColorSelected(button);
            listColorController.AddItem(button);
        }
        listColorController.Init();
    }

    /// <summary>The first palette button, or null when the palette is empty.</summary>
    public UINumberController? FirstPaletteButton() => listColorController.FirstItem;

    /// <summary>The user pressed a palette button: select its colour and highlight its regions.</summary>
    public void OnColorSelected(UINumberController controller)
    {
        if (controller.isSelected || controller.uiColor == null) return;
        SoundManager.PlayButtonClicked();
        currentSelectedColor?.colorButton?.SetSelected(false);
        Select(controller);
    }

    /// <summary>Selects the first palette button shortly after loading, without a sound.</summary>
    public async Task AsyncPickFirstColor(UINumberController? controller, CancellationToken ct)
    {
        await Frames.Seconds(0.2, ct);
        if (controller == null || controller.IsDestroyed || controller.uiColor == null) return;
        Select(controller);
    }

    private void Select(UINumberController controller)
    {
        controller.SetSelected(true);
        currentSelectedColor = controller.uiColor;
        var data = controller.uiColor!.colorData;
        hintMaterial.SetFloat("_MinR", data.minR / 256f);
        hintMaterial.SetFloat("_MaxR", data.maxR / 256f);
        hintMaterial.SetFloat("_MinG", data.minG / 256f);
        hintMaterial.SetFloat("_MaxG", data.maxG / 256f);
        listColorController.ScrollIntoView(controller);
    }

    private void ClearPalette()
    {
        foreach (var c in uiColors) c.colorButton = null;
        listColorController.Clean();
    }
}
