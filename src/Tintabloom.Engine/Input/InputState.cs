using System.Numerics;

namespace Tintabloom.Engine.Input;

/// <summary>
/// Input of one host for the current frame. The window host feeds the mouse as touch 0, the wheel and the
/// keyboard; tests and pinch emulation inject touches, wheel and keys, which apply at the next frame.
/// A touch changes phase at most once per frame, so a press and release injected together span two frames.
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> injected = new();
    private readonly Dictionary<int, Vector2> down = [];
    private readonly Dictionary<int, Vector2> lastPosition = [];
    private readonly List<Touch> touches = [];
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<Key> keysPressed = [];
    private readonly HashSet<Key> keysReleased = [];
    private Vector2 wheelAccum;
    private readonly List<string> pendingDrops = [];
    private readonly List<string> droppedFiles = [];
    private readonly System.Text.StringBuilder pendingText = new();

    private readonly record struct InputEvent(int Kind, int Id, Vector2 Position, Key Key);

    private const int TOUCH_DOWN = 0, TOUCH_MOVE = 1, TOUCH_UP = 2, WHEEL = 3, KEY_DOWN = 4, KEY_UP = 5, POINTER = 6;

    /// <summary>The touches of this frame, in finger-id order.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Number of touches this frame (ended ones included for their last frame).</summary>
    public int TouchCount => touches.Count;

    /// <summary>Where the pointer is (the mouse, or the last injected touch), in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement this frame (y positive = away from the user).</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>The touch with the given finger id this frame, if any.</summary>
    public Touch? GetTouch(int fingerId)
    {
        foreach (var t in touches) if (t.FingerId == fingerId) return t;
        return null;
    }

    /// <summary>Paths of the files dropped onto the window this frame (empty on most frames).</summary>
    public IReadOnlyList<string> DroppedFiles => droppedFiles;

    /// <summary>The characters typed this frame, as the keyboard layout produced them.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Drops files onto the window (applies next frame).</summary>
    public void InjectFileDrop(params string[] paths)
    {
        lock (injected) pendingDrops.AddRange(paths);
    }

    /// <summary>Types text (applies next frame).</summary>
    public void InjectText(string text)
    {
        lock (injected) pendingText.Append(text);
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => keys.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keysPressed.Contains(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => keysReleased.Contains(key);

    /// <summary>True while either control key is held.</summary>
    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Presses finger <paramref name="fingerId"/> at a window position (applies next frame).</summary>
    public void InjectTouchDown(int fingerId, Vector2 position) => Enqueue(new(TOUCH_DOWN, fingerId, position, Key.None));

    /// <summary>Moves a pressed finger (applies next frame).</summary>
    public void InjectTouchMove(int fingerId, Vector2 position) => Enqueue(new(TOUCH_MOVE, fingerId, position, Key.None));

    /// <summary>Lifts a finger (applies next frame, or the frame after its press).</summary>
    public void InjectTouchUp(int fingerId) => Enqueue(new(TOUCH_UP, fingerId, default, Key.None));

    /// <summary>Moves the pointer without pressing (hover, wheel target).</summary>
    public void InjectPointer(Vector2 position) => Enqueue(new(POINTER, 0, position, Key.None));

    /// <summary>Turns the wheel; y positive = away from the user.</summary>
    public void InjectWheel(float dy, float dx = 0) => Enqueue(new(WHEEL, 0, new Vector2(dx, dy), Key.None));

    /// <summary>Presses a key (applies next frame).</summary>
    public void InjectKeyDown(Key key) => Enqueue(new(KEY_DOWN, 0, default, key));

    /// <summary>Releases a key (applies next frame).</summary>
    public void InjectKeyUp(Key key) => Enqueue(new(KEY_UP, 0, default, key));

    private void Enqueue(InputEvent e)
    {
        lock (injected) injected.Enqueue(e);
    }

    /// <summary>True when this frame saw any input: a press, release or move, the wheel, a key, or the pointer moving.</summary>
    public bool HadActivity { get; private set; }

    /// <summary>Builds this frame's state from the live devices (if any) and the injected events.</summary>
    internal void BeginFrame(ILiveInput? live)
    {
        var pointerBefore = PointerPosition;
        keysPressed.Clear();
        keysReleased.Clear();
        var began = new HashSet<int>();
        var endedNow = new HashSet<int>();
        var moved = new HashSet<int>();
        Wheel = Vector2.Zero;

        live?.Poll(this);

        var deferred = new List<InputEvent>();
        lock (injected)
        {
            while (injected.Count > 0)
            {
                var e = injected.Dequeue();
                if (deferred.Count > 0 || (e.Kind == TOUCH_UP && began.Contains(e.Id)) || (e.Kind == TOUCH_DOWN && endedNow.Contains(e.Id)))
                {
                    // One phase change per finger per frame: the rest waits, keeping its order.
                    deferred.Add(e);
                    continue;
                }
                Apply(e, began, endedNow, moved);
            }
            foreach (var e in deferred) injected.Enqueue(e);
        }
        Wheel += wheelAccum;
        wheelAccum = Vector2.Zero;
        droppedFiles.Clear();
        lock (injected)
        {
            droppedFiles.AddRange(pendingDrops);
            pendingDrops.Clear();
            TypedText = pendingText.ToString();
            pendingText.Clear();
        }

        // Touches that ended last frame are gone now.
        touches.Clear();
        foreach (var (id, pos) in down.OrderBy(kv => kv.Key))
        {
            var last = lastPosition.TryGetValue(id, out var lp) ? lp : pos;
            var phase = began.Contains(id) ? TouchPhase.Began : (pos != last ? TouchPhase.Moved : TouchPhase.Stationary);
            touches.Add(new Touch(id, pos, began.Contains(id) ? Vector2.Zero : pos - last, phase));
            lastPosition[id] = pos;
        }
        foreach (var id in endedNow.OrderBy(i => i))
        {
            var pos = lastPosition.TryGetValue(id, out var lp) ? lp : Vector2.Zero;
            touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            lastPosition.Remove(id);
        }
        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
        HadActivity = Wheel != Vector2.Zero || droppedFiles.Count > 0 || TypedText.Length > 0 || keysPressed.Count > 0 || keysReleased.Count > 0 || PointerPosition != pointerBefore ||
            touches.Exists(t => t.Phase != TouchPhase.Stationary);
    }

    private void Apply(InputEvent e, HashSet<int> began, HashSet<int> endedNow, HashSet<int> moved)
    {
        switch (e.Kind)
        {
            case TOUCH_DOWN:
                if (down.ContainsKey(e.Id)) { down[e.Id] = e.Position; break; }
                down[e.Id] = e.Position;
                lastPosition[e.Id] = e.Position;
                began.Add(e.Id);
                PointerPosition = e.Position;
                break;
            case TOUCH_MOVE:
                if (!down.ContainsKey(e.Id)) break;
                down[e.Id] = e.Position;
                moved.Add(e.Id);
                PointerPosition = e.Position;
                break;
            case TOUCH_UP:
                if (!down.Remove(e.Id, out var p)) break;
                lastPosition[e.Id] = p;
                endedNow.Add(e.Id);
                break;
            case POINTER:
                PointerPosition = e.Position;
                break;
            case WHEEL:
                wheelAccum += e.Position;
                break;
            case KEY_DOWN:
                if (keys.Add(e.Key)) keysPressed.Add(e.Key);
                break;
            case KEY_UP:
                if (keys.Remove(e.Key)) keysReleased.Add(e.Key);
                break;
        }
    }

    /// <summary>Live devices report through these during <see cref="ILiveInput.Poll"/>.</summary>
    internal void LiveTouch(int id, bool isDown, Vector2 position)
    {
        if (isDown) Enqueue(new(down.ContainsKey(id) ? TOUCH_MOVE : TOUCH_DOWN, id, position, Key.None));
        else if (down.ContainsKey(id)) Enqueue(new(TOUCH_UP, id, default, Key.None));
    }

    internal void LivePointer(Vector2 position) => Enqueue(new(POINTER, 0, position, Key.None));

    internal void LiveWheel(Vector2 delta) => wheelAccum += delta;

    internal void LiveFileDrop(IEnumerable<string> paths) => InjectFileDrop(paths.ToArray());

    internal void LiveText(string text) => InjectText(text);

    internal void LiveKey(Key key, bool isDown) => Enqueue(new(isDown ? KEY_DOWN : KEY_UP, 0, default, key));
}
