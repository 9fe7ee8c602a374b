/*
 * Hands the coloring screen's Run a sequence that throws, then checks how the player comes out of
 * it. Dies throws at once, while DiesUnderTheCurtain first raises the fade and the progress
 * dialog, so the error handling has those to take down as well. Each case then presses Retry and
 * waits for the same picture to be playable again.
 */
using Tintabloom.Data;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>A sequence of the coloring screen that dies with an exception nobody expected never leaves a dead end.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DyingSequenceTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Throws from the call itself, before a Task is returned, so Run has to handle a failing call
    /// and not only a faulted task.
    /// </summary>
    private static Task Dies(CancellationToken ct) => throw new InvalidOperationException("a step nobody expected to fail");

    private static async Task DiesUnderTheCurtain(CancellationToken ct)
    {
        PanelBlockTouchController.AnimateFadeIn();
        DialogManager.ShowProgressDialog();
        // The frame between raising the spinner and throwing makes the exception arrive through
        // the awaited task.
        await Frames.Next(ct);
        throw new IndexOutOfRangeException("a lookup past the end");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void It_ends_in_the_error_dialog_whose_Retry_opens_the_picture_with_its_fills(bool playing, bool underCurtain)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1), waitForPlay: playing);
        // Region 10 is filled here to give Retry something to restore; without play, stepping
        // until the spinner shows makes the sequence die during a load.
        if (playing) s.TapRegion(10);
        else Assert.True(s.StepUntil(() => DialogManager.instance?.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY) == true), "the load never began");

        _ = screen.Run(underCurtain ? DiesUnderTheCurtain : Dies, "a step");

        Assert.True(s.StepUntil(() => s.ErrorShown() != null), "no error dialog");
        Assert.Equal(GlobalConstant.ERROR_LOAD_GAME_DATA, s.ErrorShown());
        Assert.True(s.StepUntil(() => !screen.curtain.IsBlocking), "the curtain still blocks the screen");
        Assert.False(DialogManager.instance!.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY), "the spinner is still up");
        Assert.True(screen.btnErrorBack.Active, "no way back");
        Assert.False(screen.gamePlaying);

        DialogManager.OnButtonRetryClicked();
        Assert.True(s.StepUntil(() => screen.gamePlaying && !screen.curtain.IsBlocking && !DialogManager.IsDialogVisible()), "retry did not open the picture");
        if (playing) Assert.Equal(255, s.FillAt(10).a);
    }
}
