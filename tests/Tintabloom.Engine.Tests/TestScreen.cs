using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.Tests;

/// <summary>A screen whose start is given by the test.</summary>
public sealed class TestScreen(Action<TestScreen>? start = null) : Screen
{
    public bool CleanedUp { get; private set; }

    protected override void Start() => start?.Invoke(this);

    protected override void Cleanup() => CleanedUp = true;
}
