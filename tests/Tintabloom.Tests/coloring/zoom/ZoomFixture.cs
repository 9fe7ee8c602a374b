using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Tests.Coloring.Zoom;

/// <summary>
/// A headless window with the zoom view in a touch zone above a 300-unit bar. At the default 540 x 960 the
/// canvas is 1080 x 1920 units (2 units per pixel): the zone spans pixels y 0..810, the picture rests with
/// its centre at pixel (270, 437.5) and is 512 pixels wide.
/// </summary>
public sealed class ZoomFixture
{
    public const float BAR = 300;

    public readonly HeadlessHost Host;
    public readonly FixtureScreen Screen;
    public readonly RecordingController Controller = new();

    public ZoomFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        Screen = Host.Show(new FixtureScreen(Controller));
    }

    public UIZoomImage View => Screen.ZoomImage;

    public Vector2 RestCentre => View.LocalToScreen(Vector2.Zero);

    /// <summary>Where a picture point (from its centre, y up) is on the window now.</summary>
    public Vector2 ScreenOf(Vector2 picturePoint) => View.LocalToScreen(new Vector2(picturePoint.X, -picturePoint.Y));

    public void Down(int finger, Vector2 at)
    {
        Host.Input.InjectTouchDown(finger, at);
        Host.Step();
    }

    public void Move(int finger, Vector2 to)
    {
        Host.Input.InjectTouchMove(finger, to);
        Host.Step();
    }

    public void Up(params int[] fingers)
    {
        foreach (var f in fingers) Host.Input.InjectTouchUp(f);
        Host.Step();
    }

    /// <summary>Moves one finger in equal steps, one frame each.</summary>
    public void Drag(int finger, Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++) Move(finger, Vector2.Lerp(from, to, i / (float)frames));
    }

    public void Wheel(Vector2 at, float notches)
    {
        Host.Input.InjectPointer(at);
        Host.Input.InjectWheel(notches);
        Host.Step();
    }

    public sealed class FixtureScreen(RecordingController controller) : Screen
    {
        public UIZoomImage ZoomImage { get; private set; } = null!;

        public Node TouchZone { get; private set; } = null!;

        public Node TextLayer { get; private set; } = null!;

        protected override void Start()
        {
            TouchZone = new Node { Name = "pnlTouchZone", Anchor = Anchors.Stretch, SizeDelta = new Vector2(0, -BAR), AnchoredPosition = new Vector2(0, -BAR / 2) };
            TextLayer = new Node { Name = "textLayer", SizeDelta = Vector2.Zero };
            ZoomImage = new UIZoomImage { touchZone = TouchZone, textLayer = TextLayer, gameController = controller };
            TouchZone.Children.Add(ZoomImage);
            TouchZone.Children.Add(TextLayer);
            Root.Children.Add(TouchZone);
            ZoomImage.Start();
            ZoomImage.ResetPosition();
            Root.Layout(Host.ScreenInfo.Width, Host.ScreenInfo.Height);
        }
    }
}
