/*
 * Checks the size, colour, star count and motion of the two blueprint part effects. The
 * constructor builds a six-part picture of 24 by 16 units in a bare scene, without starting the
 * game, and each test asks the picture for an effect and lets the host run. An effect's parts are
 * read after a step, once its component has set itself up.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Rewards;

/// <summary>The blueprint part effects: a found slot's flash and a completed sheet's shine, fitted to the picture.</summary>
public sealed class BluePrintPartEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BluePrintPartView picture;

    public BluePrintPartEffectTests()
    {
        var scene = new Scene("Test");
        var root = scene.Add(BluePrintPartLayout.Build("Picture", 6, new Vector2(24f, 16f), "UI", 0));
        host.LoadScene(scene, additive: true);
        picture = root.GetComponent<BluePrintPartView>()!;
    }

    /// <summary>
    /// The host goes first and the statics are reset after it, so nothing kept there reaches the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    [Theory]
    [InlineData(false, BluePrintPartEffects.Stars)]
    [InlineData(true, 0)]
    public void AFoundSlotFlashesInItsOwnSizeAndANewPartThrowsStarsOffItsCorners(bool duplicated, int stars)
    {
        var fx = picture.OpenPartWithFX(2, 11, duplicated, false)!;
        host.Step();
        var burst = fx.GetComponent<BluePrintPartBurst>()!;
        var slot = picture.GetPartByID(2)!.shape;
        Assert.Equal(slot.Size, burst.frame.Size);
        Assert.Equal(duplicated ? BluePrintPartEffects.Duplicated : BluePrintPartEffects.NewPart, burst.frame.Color.WithAlpha(1f));
        Assert.Equal(stars, burst.stars.Count);

        // Well past the burst's length the frame must have faded and grown, and any stars must
        // have flown out beyond half the slot's height.
        host.RunSeconds(BluePrintPartEffects.BurstSeconds * 1.6f);
        Assert.True(burst.frame.Color.A < 0.05f);
        Assert.True(burst.frame.Node.LocalScale.X > 1.2f);
        Assert.All(burst.stars, s => Assert.True(s.Node.LocalPosition.Length() > slot.Size.Y / 2f));
    }

    [Fact]
    public void ACompletedSheetShinesRoundItsEdgeForAsLongAsItShows()
    {
        var fx = picture.ShowFullFX();
        // The full effect is handed over inactive, so the caller decides when the shine starts.
        Assert.False(fx.ActiveSelf);
        fx.SetActive(true);
        host.Step();
        var shine = fx.GetComponent<BluePrintFullShine>()!;
        Assert.Equal(BluePrintPartEffects.FullStars, shine.stars.Count);
        // Half the picture's width is 12, and the limit of 24 * 0.55 = 13.2 lets stars sit
        // slightly outside the edge.
        Assert.All(shine.stars, s => Assert.InRange(Math.Abs(s.Node.LocalPosition.X), 0f, 24f * 0.55f + 0.01f));

        host.RunSeconds(2f);
        var turned = shine.rays.LocalRotation;
        Assert.True(turned > 10f);
        // A second interval shows that the rays keep turning instead of stopping like a burst.
        host.RunSeconds(2f);
        Assert.True(shine.rays.LocalRotation > turned);
    }
}
