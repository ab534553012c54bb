using System.Numerics;
using Shelter.Engine;

namespace Shelter.Desktop;

/// <summary>What changed at the window's mouse button or keyboard.</summary>
public enum WindowInputKind : byte
{
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
}

/// <summary>One change at the window, with the pointer's window position when it happened.</summary>
/// <param name="Code">The mouse button (0 is the left one) or the window library's key code.</param>
public readonly record struct WindowInputEvent(WindowInputKind Kind, int Code, Vector2 WindowPosition);

/// <summary>
/// Window input in the order it happened, handed to the game once a frame. Every press and every release
/// gets through, also when both fall within one frame (a quick click, a touchpad tap, a tapped key).
/// </summary>
public sealed class WindowInputQueue
{
    public const int LeftButton = 0;

    private static readonly Dictionary<int, Key> Keys = KeyMap.Pairs.ToDictionary(p => (int)p.Raylib, p => p.Game);

    private readonly List<WindowInputEvent> _events = new();
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>Changes waiting for the next frame.</summary>
    public int Count => _events.Count;

    /// <summary>Records a change; called as the window reports it, on the main thread.</summary>
    public void Add(WindowInputEvent e) => _events.Add(e);

    /// <summary>
    /// Queues the recorded changes into the game's input in their order, each press and release at its own
    /// position (a move first when the pointer was elsewhere), then a move to where the pointer is now.
    /// </summary>
    public void FeedInto(InputState input, Letterbox box, Vector2 pointerNow)
    {
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case WindowInputKind.ButtonDown or WindowInputKind.ButtonUp when e.Code == LeftButton:
                    var p = box.WindowToGame(e.WindowPosition);
                    MoveTo(input, p);
                    if (e.Kind == WindowInputKind.ButtonDown)
                    {
                        input.PointerDown(p);
                    }
                    else
                    {
                        input.PointerUp(p);
                    }

                    break;
                case WindowInputKind.KeyDown when Keys.TryGetValue(e.Code, out var down):
                    input.KeyDown(down);
                    break;
                case WindowInputKind.KeyUp when Keys.TryGetValue(e.Code, out var up):
                    input.KeyUp(up);
                    break;
            }
        }

        _events.Clear();
        MoveTo(input, box.WindowToGame(pointerNow));
    }

    private void MoveTo(InputState input, Vector2 p)
    {
        if (p != _lastPointer)
        {
            input.PointerMove(p);
            _lastPointer = p;
        }
    }
}
