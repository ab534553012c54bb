/*
 * Shows a number or word over a hit by driving a pooled label through its whole life in code. A
 * caller spawns the node and then calls one of the ShowFX overloads, which differ only in how the
 * text reaches the label; both end in Show, which records the path and starts the clock. Update
 * derives position, scale and alpha from the age alone, and hands the node back to the pool at the
 * end.
 */
using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// A floating damage number: it pops up and rises for 0.4 s while it fades in, then drifts on, shrinks and fades
/// out. It animates itself on the scaled game clock, so a hit creates no tween objects.
/// </summary>
public class HUDTextFX : Component, IPoolable
{
    public const string TemplatePath = "Battle/Utils/HUDText";
    public const float GrowTime = 0.4f;
    public const float FadeInDelay = 0.01f;
    public const float FadeInTime = 0.3f;
    public const float DriftTime = 0.4f;
    public const float ShrinkTime = 0.45f;
    public const float FadeOutTime = 0.5f;

    public Label text = null!;

    /// <summary>
    /// Set only by Show and cleared by both pool callbacks, so a spawned label stays still until
    /// ShowFX is called.
    /// </summary>
    private bool _running;
    private float _age;
    private float _startY;
    private float _endY;
    private float _x;
    private Vector2 _size;

    public void ShowFX(string text, Vector3 startPosition, Vector3 size, float yOffset, Color color)
    {
        this.text.Text = text;
        Show(startPosition, size, yOffset, color);
    }

    /// <summary>Shows <paramref name="text"/> from the label's own buffer: a new amount builds no string.</summary>
    public void ShowFX(ReadOnlySpan<char> text, Vector3 startPosition, Vector3 size, float yOffset, Color color)
    {
        this.text.SetText(text);
        Show(startPosition, size, yOffset, color);
    }

    private void Show(Vector3 startPosition, Vector3 size, float yOffset, Color color)
    {
        var node = Node;
        // Update writes these same properties each frame, so a tween left on the node or label
        // would compete with it.
        Tweens.Kill(node);
        Tweens.Kill(text);
        _size = new Vector2(size.X, size.Y) * 0.75f;
        this.text.Color = color.WithAlpha(color.A);
        node.WorldPosition = new Vector2(startPosition.X, startPosition.Y);
        node.LocalScale = Vector2.Zero;
        // Read back after the world position is set, because the animation moves in the parent's
        // space; yOffset therefore counts in local units.
        _x = node.LocalPosition.X;
        _startY = node.LocalPosition.Y;
        _endY = _startY + yOffset;
        _age = 0f;
        _running = true;
    }

    public void OnSpawned() => _running = false;

    public void OnDespawned() => _running = false;

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        _age += Time.DeltaTime;
        var node = Node;
        if (_age < GrowTime)
        {
            var t = _age / GrowTime;
            // OutBack overshoots _size before settling on it, which gives the pop.
            node.LocalScale = _size * Easing.Evaluate(Ease.OutBack, t);
            node.LocalPosition = new Vector2(_x, _startY + (_endY - _startY) * Easing.Evaluate(Tweens.DefaultEase, t));
            var fade = Math.Clamp((_age - FadeInDelay) / FadeInTime, 0f, 1f);
            text.Color = text.Color.WithAlpha(Easing.Evaluate(Tweens.DefaultEase, fade));
            return;
        }

        var after = _age - GrowTime;
        // Life ends at 0.4 + 0.5 = 0.9 s; returning here also keeps the fade-out ratio below 1
        // without a clamp.
        if (after >= FadeOutTime)
        {
            _running = false;
            NodePool.Shared.Despawn(node);
            return;
        }

        // Drift and shrink finish before the fade, hence the caps: at age 0.85, after is 0.45 and
        // both ratios are 1.
        var drift = Easing.Evaluate(Tweens.DefaultEase, Math.Min(after / DriftTime, 1f));
        node.LocalPosition = new Vector2(_x, _endY + 3f * drift);
        var shrink = Easing.Evaluate(Tweens.DefaultEase, Math.Min(after / ShrinkTime, 1f));
        node.LocalScale = _size * (1f - 0.5f * shrink);
        var fadeIn = Easing.Evaluate(Tweens.DefaultEase, Math.Clamp((_age - FadeInDelay) / FadeInTime, 0f, 1f));
        text.Color = text.Color.WithAlpha(fadeIn * (1f - Easing.Evaluate(Tweens.DefaultEase, after / FadeOutTime)));
    }
}
