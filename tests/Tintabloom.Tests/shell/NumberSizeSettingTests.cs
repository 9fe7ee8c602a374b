/*
 * Checks the number size setting from the tap to the stored preference and back. The tests open
 * the settings scene on a headless host, tap a choice or the row itself, and compare three places
 * that must agree: PlayerPrefs, SettingsController and the highlighted choice in the tab.
 */
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;
using Tintabloom.Tests.Media;

namespace Tintabloom.Tests.Shell;

[Collection(PersistentDataCollection.NAME)]
public sealed class NumberSizeSettingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own fixture and disposes
    /// it afterwards.
    /// </summary>
    private readonly GameServicesFixture f = new();

    public void Dispose() => f.Dispose();

    private static (HeadlessHost, SettingsScene) Open()
    {
        var host = new HeadlessHost(540, 960, 1f / 60f);
        var scene = host.Show(new SettingsScene());
        host.Step(2);
        return (host, scene);
    }

    /// <summary>
    /// Gives the position of the first choice in the accent colour, or -1 if none has it. Comparing
    /// it with a NumberSize value works only while the list is in the order of those values.
    /// </summary>
    private static int Highlighted(SettingsTab tab) => tab.numberSizeChoices.FindIndex(b => b.Color == Theme.Accent);

    [Fact]
    public void Choosing_a_size_stores_it_and_marks_it_and_the_row_steps_through_the_sizes()
    {
        var (host, scene) = Open();
        var tab = scene.Tab;
        Assert.Equal(NumberSize.NORMAL, SettingsController.instance!.GetNumberSize());
        Assert.Equal(NumberSize.NORMAL, Highlighted(tab));
        // Reading the default must not write it: the key stays absent until the player chooses.
        Assert.False(PlayerPrefs.HasKey(SettingsController.SETTING_NUMBER_SIZE));

        host.Tap(tab.numberSizeChoices[NumberSize.LARGE].ScreenRect.Center);
        Assert.Equal(NumberSize.LARGE, PlayerPrefs.GetInt(SettingsController.SETTING_NUMBER_SIZE, -1));
        Assert.Equal(NumberSize.LARGE, SettingsController.instance.GetNumberSize());
        Assert.Equal(NumberSize.LARGE, Highlighted(tab));

        // A tap on the row's name moves on, from large round to small.
        var row = tab.buttonNumberSize.ScreenRect;
        host.Tap(new System.Numerics.Vector2(row.X + 200, row.Center.Y));
        Assert.Equal(NumberSize.SMALL, PlayerPrefs.GetInt(SettingsController.SETTING_NUMBER_SIZE, -1));
        Assert.Equal(NumberSize.SMALL, Highlighted(tab));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A value out of range becomes normal and is not clamped to the nearest size: 7 does not read
    /// as large, nor -1 as small.
    /// </summary>
    [Theory]
    [InlineData(0, NumberSize.SMALL)]
    [InlineData(2, NumberSize.LARGE)]
    [InlineData(7, NumberSize.NORMAL)]
    [InlineData(-1, NumberSize.NORMAL)]
    public void A_stored_size_is_read_back_and_one_out_of_range_reads_as_normal(int stored, int expected)
    {
        // Stored before the scene opens, so that the tab is built from this value.
        PlayerPrefs.SetInt(SettingsController.SETTING_NUMBER_SIZE, stored);
        var (_, scene) = Open();
        Assert.Equal(expected, SettingsController.instance!.GetNumberSize());
        Assert.Equal(expected, Highlighted(scene.Tab));
    }
}
