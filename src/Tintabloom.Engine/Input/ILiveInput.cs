namespace Tintabloom.Engine.Input;

/// <summary>A source of real device input, polled once per frame by the window host.</summary>
internal interface ILiveInput
{
    /// <summary>Reports the devices' current state into <paramref name="input"/>.</summary>
    void Poll(InputState input);
}
