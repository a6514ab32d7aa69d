using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// Mouse or touch, as one pointer. At the start of a frame the queued events are applied in
/// order: a press lands on the topmost UI button or image under the pointer, else on the topmost
/// tappable box; its release reaches the same object wherever the pointer is then (a UI button
/// clicks only if the release is still over it).
/// </summary>
public sealed class PointerInput
{
    private enum Kind { Down, Move, Up }

    private readonly World _world;
    private readonly Queue<(Kind kind, Vector2 pos, bool keys)> _queue = new();
    private GameObject? _pressed;
    private UiButton? _pressedButton;

    internal PointerInput(World world) => _world = world;

    /// <summary>Pointer position in screen pixels (origin top-left).</summary>
    public Vector2 ScreenPosition { get; private set; }

    public Vector2 WorldPosition => _world.Camera.ScreenToWorld(ScreenPosition);

    public bool IsDown { get; private set; }

    /// <summary>The object a press landed on and that has not been released yet.</summary>
    public GameObject? PressedObject => _pressed;

    public void QueueDown(Vector2 screen) => Enqueue(Kind.Down, screen);
    public void QueueMove(Vector2 screen) => Enqueue(Kind.Move, screen);
    public void QueueUp(Vector2 screen) => Enqueue(Kind.Up, screen);

    /// <summary>Wheel notches turned this frame (positive: away from the player, to scroll up).</summary>
    public float Wheel { get; private set; }

    private float _wheelQueued;

    public void QueueWheel(float notches)
    {
        lock (_queue) _wheelQueued += notches;
    }

    private void Enqueue(Kind k, Vector2 p, bool keys = false)
    {
        lock (_queue) _queue.Enqueue((k, p, keys));
    }

    /// <summary>The keyboard (or gamepad) stands in for the pointer: these do not count as mouse use.</summary>
    internal void KeysDown(Vector2 p) => Enqueue(Kind.Down, p, keys: true);
    internal void KeysMove(Vector2 p) => Enqueue(Kind.Move, p, keys: true);
    internal void KeysUp(Vector2 p) => Enqueue(Kind.Up, p, keys: true);

    /// <summary>The mouse or touch moved, pressed or turned the wheel this frame (not the keys standing in for it).</summary>
    public bool UsedThisFrame { get; private set; }

    internal void ProcessFrame()
    {
        lock (_queue)
        {
            Wheel = _wheelQueued;
            _wheelQueued = 0f;
        }
        UsedThisFrame = Wheel != 0f;
        ProcessEvents();
    }

    /// <summary>Applies the queued presses, moves and releases (again after the keys queued theirs).</summary>
    internal void ProcessEvents()
    {
        while (true)
        {
            (Kind kind, Vector2 pos, bool keys) e;
            lock (_queue)
            {
                if (_queue.Count == 0) return;
                e = _queue.Dequeue();
            }
            if (!e.keys && (e.kind != Kind.Move || e.pos != ScreenPosition)) UsedThisFrame = true;
            ScreenPosition = e.pos;
            switch (e.kind)
            {
                case Kind.Down:
                    if (IsDown) Release();
                    IsDown = true;
                    Press();
                    break;
                case Kind.Up:
                    if (IsDown) Release();
                    IsDown = false;
                    break;
            }
        }
    }

    private double _holdOffUntil = double.NegativeInfinity;

    /// <summary>Presses that begin in the next seconds reach nothing (a screen has just changed).</summary>
    public void HoldOffPresses(float seconds) => _holdOffUntil = Math.Max(_holdOffUntil, _world.Time + seconds);

    /// <summary>Whether a press now would be held off.</summary>
    public bool HoldingOff => _world.Time < _holdOffUntil;

    private void Press()
    {
        // Its release then finds nothing pressed, so the whole click is gone.
        if (HoldingOff) return;
        var ui = UiHit.At(_world, ScreenPosition);
        if (ui.hit)
        {
            _pressedButton = ui.button;
            return;
        }
        var box = TopmostBoxAt(_world.Camera.ScreenToWorld(ScreenPosition));
        if (box == null) return;
        _pressed = box.GameObject;
        foreach (var c in _pressed.Components.ToArray())
        {
            if (c.IsActiveAndEnabled && c is not BoxCollider2D) _world.Call(c, "OnPointerDown", c.OnPointerDown);
        }
    }

    private void Release()
    {
        var button = _pressedButton;
        _pressedButton = null;
        if (button != null)
        {
            var ui = UiHit.At(_world, ScreenPosition);
            if (ui.button == button && button.IsActiveAndEnabled && button.Interactable) button.Click();
        }
        var obj = _pressed;
        _pressed = null;
        if (obj == null || obj.IsDestroyed) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsActiveAndEnabled && c is not BoxCollider2D) _world.Call(c, "OnPointerUp", c.OnPointerUp);
        }
    }

    /// <summary>The box a press at this world point would land on.</summary>
    public BoxCollider2D? TopmostBoxAt(Vector2 world)
    {
        BoxCollider2D? best = null;
        var index = 0;
        var bestKey = (order: int.MinValue, index: -1);
        _world.Lists.RefreshObjects();
        foreach (var o in _world.Lists.Objects)
        {
            index++;
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not BoxCollider2D b || !b.Enabled || !b.Tappable || !b.Contains(world)) continue;
                var key = (b.EffectiveTapOrder, index);
                if (key.CompareTo(bestKey) > 0)
                {
                    best = b;
                    bestKey = key;
                }
            }
        }
        return best;
    }

    internal void Forget(IEnumerable<GameObject> destroyed)
    {
        var set = destroyed.ToHashSet();
        if (_pressed != null && set.Contains(_pressed)) _pressed = null;
        if (_pressedButton != null && set.Contains(_pressedButton.GameObject)) _pressedButton = null;
    }
}
