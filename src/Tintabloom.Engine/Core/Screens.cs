using Tintabloom.Engine.Hosting;

namespace Tintabloom.Engine.Core;

/// <summary>Static entry to the screens of the running host.</summary>
public static class Screens
{
    /// <summary>Loads screen <paramref name="index"/> at the next frame, tearing down the current one.</summary>
    public static void Load(int index) => GameHost.Current.Screens.Load(index);

    /// <summary>The screen showing now.</summary>
    public static Screen? Current => GameHost.CurrentOrNull?.Screens.Current;

    /// <summary>Index of the screen showing now.</summary>
    public static int CurrentIndex => GameHost.CurrentOrNull?.Screens.CurrentIndex ?? -1;
}
