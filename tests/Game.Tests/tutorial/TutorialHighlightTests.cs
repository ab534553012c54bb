/*
 * Hangs tutorial highlights on hand-built nodes in a headless host, without a running game, and
 * checks that they take the size, place and shape of their control. Control builds a node with a
 * sprite, and Under puts a highlight beneath a target and steps the host once, since the fitting
 * is done by the time that step ends. Expected sizes are the control's size plus the margin on
 * both sides.
 */
using System.Numerics;
using Kelvane.Zombie;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>The lessons' highlights fit the control they point at and blink in its shape.</summary>
public sealed class TutorialHighlightTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Node root;

    public TutorialHighlightTests()
    {
        var scene = new Scene("Test");
        root = scene.Add(new Node("Root"));
        host.LoadScene(scene, additive: true);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    private TutorialHighlight Under(string resource, Node target)
    {
        // Has to come before Instantiate, which finds the template by its resource name.
        TutorialLayout.RegisterTemplates();
        var fx = Templates.Instantiate(resource, target);
        host.Step();
        return fx.GetComponent<TutorialHighlight>()!;
    }

    private Node Control(string sprite, Vector2 size)
    {
        var node = root.AddChild(new Node("Control"));
        UiBuild.Sprite(node, sprite, size.X, size.Y, SortingLayer.UI);
        return node;
    }

    [Theory]
    [InlineData(UiSprites.HudButton, 9f, 9f, true)]
    [InlineData(UiSprites.ButtonGreen, 20f, 7f, false)]
    public void AButtonGetsAnOutlineOfItsOwnShapeAndSizeThatPulses(string sprite, float w, float h, bool round)
    {
        var fx = Under(TutorialResourceConfig.FXCircleButtonBlink, Control(sprite, new Vector2(w, h)));
        var m = 2f * TutorialHighlight.Margin;
        // A round button gets a square outline from its longer side, so 9 by 9 becomes 9 + m both
        // ways; the green one keeps its proportions as 20 + m by 7 + m.
        var expected = round ? new Vector2(MathF.Max(w, h) + m) : new Vector2(w + m, h + m);
        Assert.Equal(expected, fx.outline.Size);
        Assert.False(fx.outline.Filled);
        // A corner radius of half the width makes the outline a circle, which the green button
        // must not get.
        Assert.Equal(round, fx.outline.CornerRadius == expected.X / 2f);

        var alpha = fx.glow.Color.A;
        // Half a blink is the far point of the pulse, with the glow dimmer and the outline larger
        // than at rest.
        host.RunSeconds(TutorialHighlight.BlinkSeconds / 2f);
        Assert.True(fx.glow.Color.A < alpha);
        Assert.True(fx.outline.Node.LocalScale.X > 1f);
    }

    [Fact]
    public void AFloorGetsALightOverItAndAHighlightMovedElsewhereFitsItsNewControl()
    {
        var floor = root.AddChild(new Node("Floor"));
        // The floor has no sprite, so the highlight has only the hit area to take its size from.
        floor.AddComponent(new HitArea { Size = new Vector2(40f, 12f) });
        var fx = Under(TutorialResourceConfig.FXBuildRoomBlink, floor);
        Assert.True(fx.outline.Filled);
        Assert.Equal(new Vector2(40f, 12f) + new Vector2(2f * TutorialHighlight.Margin), fx.outline.Size);

        fx.Node.SetParent(Control(UiSprites.ButtonGreen, new Vector2(10f, 4f)));
        // The new parent is measured on the next step, not by SetParent itself.
        host.Step();
        Assert.Equal(new Vector2(10f, 4f) + new Vector2(2f * TutorialHighlight.Margin), fx.outline.Size);
    }

    [Fact]
    public void AControlWithoutASpriteOfItsOwnIsCoveredWhereItsLargestPartIs()
    {
        var cell = root.AddChild(new Node("Cell"));
        UiBuild.Sprite(UiBuild.Child(cell, "Icon", -3f, 2f), UiSprites.HudButton, 4f, 4f, SortingLayer.UI);
        // The background covers 16 by 20 against the icon's 4 by 4 and is added second, so taking
        // the first child would fail. Its offset of (1, -1) must carry over to outline and glow.
        UiBuild.Sprite(UiBuild.Child(cell, "Background", 1f, -1f), UiSprites.White, 16f, 20f, SortingLayer.UI);
        var fx = Under(TutorialResourceConfig.FXUpgradeItemButtonBlink, cell);
        Assert.Equal(new Vector2(16f, 20f) + new Vector2(2f * TutorialHighlight.Margin), fx.outline.Size);
        Assert.Equal(new Vector2(1f, -1f), fx.outline.Node.LocalPosition);
        Assert.Equal(new Vector2(1f, -1f), fx.glow.Node.LocalPosition);
    }
}
