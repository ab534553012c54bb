using System.Numerics;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A floating damage number.</summary>
public class HUDTextFX : Component
{
    public const string TemplatePath = "Battle/Utils/HUDText";

    public Label text = null!;

    private Action? _afterGrow;
    private Action? _afterFade;
    private float _endY;
    private Vector2 _size;

    public void ShowFX(string text, Vector3 startPosition, Vector3 size, float yOffset, Color color)
    {
        _afterGrow ??= AfterGrow;
        _afterFade ??= AfterFade;
        var node = Node;
        Tweens.Kill(node);
        Tweens.Kill(this.text);
        _size = new Vector2(size.X, size.Y) * 0.75f;
        this.text.Text = text;
        this.text.Color = color;
        this.text.TweenAlpha(0f, 0.01f).OnComplete(FadeIn);
        node.WorldPosition = new Vector2(startPosition.X, startPosition.Y);
        node.LocalScale = Vector2.Zero;
        _endY = node.LocalPosition.Y + yOffset;
        node.TweenScale(_size, 0.4f).SetEase(Ease.OutBack).OnComplete(_afterGrow);
        node.TweenLocalMove(new Vector2(node.LocalPosition.X, _endY), 0.4f);
    }

    private void FadeIn() => text.TweenAlpha(1f, 0.3f);

    private void AfterGrow()
    {
        var node = Node;
        node.TweenLocalMove(new Vector2(node.LocalPosition.X, _endY + 3f), 0.4f);
        node.TweenScale(_size * 0.5f, 0.45f);
        text.TweenAlpha(0f, 0.5f).OnComplete(_afterFade!);
    }

    private void AfterFade() => NodePool.Shared.Despawn(Node);
}
