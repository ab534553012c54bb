/*
 * Checks how the battle camera follows a drag, glides on, stops at its bounds and zooms, and how
 * the layers, season dressing and shake behave around it. The test class is created anew for each
 * test, so each one gets its own started battle at wave 0 and disposes of it afterwards. Some
 * tests send mouse input through the host and let frames run, while others set the scroll
 * component's fields and call its update directly to control a single step. The second way relies
 * on the order down, drag, release, glide.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Shelter.Engine;

namespace Shelter.Game.Tests.Battle;

/// <summary>The battle camera's drag, glide, bounds and zoom, the parallax rate and the season dressing.</summary>
public sealed class BattleCameraTests : IDisposable
{
    private readonly BattleFixture battle = new(wave: 0);

    public BattleCameraTests() => battle.Start();

    public void Dispose() => battle.Dispose();

    private BattleCameraScroll Scroll => battle.Find<BattleCameraScroll>();

    private float CamX => Scroll.battleCam.Node.LocalPosition.X;

    private static Vector3 At(float x) => new(x, 0f, 0f);

    /// <summary>
    /// The expected framing is worked out for a 540 by 960 screen and compared with the live
    /// camera, so the battle must run at that size.
    /// </summary>
    private static BattleView WideView => BattleFraming.Wide(new Vector2(540f, 960f));

    private static BattleView CloseView => BattleFraming.Close(new Vector2(540f, 960f));

    /// <summary>
    /// Feeds the scroll one update of 1/60 s as if a finger had moved between the two points. It
    /// bypasses the button handlers, so it does not subscribe the scroll, and it leaves isTouchDown
    /// set.
    /// </summary>
    private void Drag(float from, float to)
    {
        var s = Scroll;
        s.isTouchDown = true;
        s.preTouchPosLcal = At(from);
        s.UpdateSwipeScrollDestintationPosition(At(to), 1f / 60f);
    }

    [Fact]
    public void ADragMovesTheCameraAgainstTheFingerAndSetsTheGlide()
    {
        Scroll.battleCam.Node.LocalPosition = new Vector2(40f, 18f);
        Drag(0f, -2f);
        Assert.Equal(42f, CamX, 4);
        // The glide speed is 1.25 times the finger's movement and keeps its sign: -2 gives -2.5,
        // although the camera itself moves by +2.
        Assert.Equal(-2.5f, Scroll.swipeCurrVelocity, 4);
    }

    [Fact]
    public void TheMouseDragsTheViewAlongTheStreetAndItGlidesOnWithinItsBounds()
    {
        battle.Host.RunSeconds(5f);
        // Turns the wanted 20 world units into the screen pixels that the mouse has to travel.
        var unit = Scroll.battleCam.PixelsPerUnit;
        var left = WideView.Position.X;
        var y = battle.Host.World.ScreenSize.Y * 0.4f;

        // Dragging right at the left bound moves nothing; dragging left by 20 units looks 20 units further down the street
        // (the release frame already glides once).
        battle.Host.Drag(new Vector2(200f, y), new Vector2(300f, y));
        Assert.Equal(left, CamX, 3);
        battle.Host.Drag(new Vector2(400f, y), new Vector2(400f - 20f * unit, y), frames: 4);
        var released = CamX;
        Assert.InRange(released - left, 19.5f, 27f);
        // Waits for the glide to run out. It must carry the view at least one unit on, stay below
        // the bound at 80, and unsubscribe the scroll when it ends.
        battle.Host.RunUntil(() => !Scroll.isMoving, 5f);
        Assert.InRange(CamX, released + 1f, 80f);
        Assert.False(Scroll.IsSubscribed);
    }

    /// <summary>
    /// The left bound is the view's own X and the right one is 80. Starting one unit inside, a step
    /// of 5 would overshoot. On the right, a drag from 79 towards 84 leaves the camera at 79, while
    /// a glide of the same size puts it on 80 and ends.
    /// </summary>
    [Theory]
    [InlineData(false, false, -5f)]
    [InlineData(false, true, 5f)]
    [InlineData(true, false, -5f)]
    public void TheCameraStaysWithinItsBoundsInEitherView(bool close, bool right, float dx)
    {
        var s = Scroll;
        s.battleCamOriginalX = (close ? CloseView : WideView).Position.X;
        var expected = right ? 80f : s.battleCamOriginalX;
        var start = right ? expected - 1f : expected + 1f;
        s.battleCam.Node.LocalPosition = new Vector2(start, 18f);

        // A drag beyond a bound is refused; the glide that follows is clamped at its end.
        Drag(0f, -dx);
        Assert.Equal(start, CamX, 4);
        // With the finger up, the same update call takes the glide branch. The speed has the
        // opposite sign of the camera's movement.
        s.isTouchDown = false;
        s.swipeCurrVelocity = -dx;
        s.UpdateSwipeScrollDestintationPosition(At(0f), 1f / 60f);
        Assert.Equal(expected, CamX, 4);
        Assert.False(s.isMoving);
    }

    [Fact]
    public void TheGlideDecaysEachUpdateAndEndsWithTheHandler()
    {
        var s = Scroll;
        s.battleCam.Node.LocalPosition = new Vector2(20f, 18f);
        s.Btn_OnDown(Vector2.Zero);
        Assert.True(s.IsSubscribed && s.isMoving);
        // A drag of -1 moves the camera from 20 to 21 and leaves a speed of 1.25 for the glide.
        Drag(0f, -1f);
        s.Btn_OnRelease();
        var dt = 1f / 60f;
        var expected = 1.25f;
        var updates = 0;
        // The cap keeps a glide that never ends from hanging the test; the range check on the
        // updates then fails.
        while (s.IsSubscribed && updates < 1000)
        {
            var before = s.swipeCurrVelocity;
            s.UpdateSwipeScrollDestintationPosition(At(0f), dt);
            updates++;
            // The last update sets the speed to zero and unsubscribes, so the decay of 1 - 6.6 /
            // 60 = 0.89 per update is checked only while the glide goes on.
            if (s.IsSubscribed)
            {
                Assert.Equal(before * (1f - dt * 6.6f), s.swipeCurrVelocity, 5);
            }
        }

        Assert.InRange(updates, 50, 120);
        Assert.False(s.isMoving);
        Assert.Equal(0f, s.swipeCurrVelocity);
        // The steps shrink by 0.89 each time, so their sum stays below 1.25 / 0.11, about 11.4.
        // The upper limit adds 1.5 to make room for the one unit of the drag, which gives a range
        // of 30 to about 32.9.
        Assert.InRange(CamX, 20f + expected * 8f, 20f + expected / (dt * 6.6f) + 1.5f);
    }

    [Fact]
    public void TheFirstZoomPressWorksAndPressesDuringAZoomDoNothing()
    {
        var s = Scroll;
        Assert.True(s.zoomCompleted);
        var start = s.battleCam.Node.LocalPosition;
        s.btnZoom.Click();
        Assert.False(s.zoomCompleted);
        // Neither a second press nor a touch may act during the zoom. A touch that subscribed the
        // scroll here would move the camera while the zoom does too.
        s.btnZoom.Click();
        s.Btn_OnDown(Vector2.Zero);
        Assert.False(s.IsSubscribed);
        battle.Host.RunSeconds(1.2f);
        Assert.True(s.zoomCompleted);
        // The close view keeps the shelter's left wall and the kerb where they were on the screen.
        Assert.Equal(30f, s.battleCam.OrthographicSize, 3);
        Assert.Equal(CloseView.Position.X, s.battleCam.Node.LocalPosition.X, 3);
        Assert.Equal(CloseView.Position.Y, s.battleCam.Node.LocalPosition.Y, 3);
        Assert.Equal(start + BattleFraming.ZoomShift(new Vector2(540f, 960f)), s.battleCam.Node.LocalPosition);
        // The left bound has to move with the view, or later drags would be held at the wide
        // view's edge.
        Assert.Equal(CloseView.Position.X, s.battleCamOriginalX);

        s.btnZoom.Click();
        battle.Host.RunSeconds(1f);
        Assert.Equal(WideView.Size, s.battleCam.OrthographicSize, 3);
        Assert.Equal(WideView.Position.X, s.battleCamOriginalX);
        Assert.Equal(start, s.battleCam.Node.LocalPosition);
        Assert.True(s.zoomUp);
    }

    /// <summary>
    /// The factor is the distance divided by 80 and capped at 1, so 200 gives 1 and not 2.5. The
    /// ruin layer is checked the same way in each case: it moves 5 units for 10 of the camera, a
    /// factor of one half.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(40f, 0.5f)]
    [InlineData(80f, 1f)]
    [InlineData(200f, 1f)]
    public void ALayerFollowsTheCameraByItsDistanceOverEighty(float distance, float factor)
    {
        Assert.Equal(factor, ParallaxLayer.FactorOf(distance), 5);
        var ruins = battle.Host.World.FindObjectsOfType<ParallaxLayer>().Single(l => l.distance == BattleStreetArt.RuinDistance);
        var before = ruins.Node.LocalPosition.X;
        Scroll.PanTo(CamX + 10f);
        Assert.Equal(before + 5f, ruins.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void TheSeasonDressingFollowsTheBannerTable()
    {
        // The default banner and an unknown one both have no dressing. Applying that null below is
        // valid and hides the moon and the park.
        Assert.Null(ParallaxScrollingView.DressingOf("Default"));
        Assert.Null(ParallaxScrollingView.DressingOf("Nope"));
        // Several rows may share a banner, so the distinct names are counted. The number has to
        // change when the table gains or loses a banner.
        Assert.Equal(12, ParallaxScrollingView.Table.Select(r => r.Banner).Distinct().Count());

        var view = battle.Find<ParallaxScrollingView>();
        view.Apply(ParallaxScrollingView.DressingOf("Default"));
        Assert.False(view.theMoon.ActiveSelf || view.parkGroup.ActiveSelf);

        view.Apply(ParallaxScrollingView.DressingOf(ZombieGameConstant.HalloweeenBanner));
        Assert.True(view.theMoon.ActiveSelf && view.parkGroup.ActiveSelf && view.parks["thePark"].ActiveSelf);
        Assert.Equal(("farBuilding1_2", "bush_2", "background_2"), (view.theSecondHouse.SpriteName, view.theThirdTree.SpriteName, view.theSecondBG.SpriteName));

        // Applied on top of the previous dressing without a reset, so each call must also switch
        // off what the new season does not show.
        view.Apply(ParallaxScrollingView.DressingOf(ZombieGameConstant.MotherDayMonster));
        Assert.False(view.theFirstHouse.Node.ActiveSelf || view.theFirstTree.Node.ActiveSelf);
        Assert.True(view.parks["theSunPark9"].ActiveSelf);

        view.Apply(ParallaxScrollingView.DressingOf(ZombieGameConstant.Heatwave));
        Assert.Equal("background_14", view.theFirstBG.SpriteName);
    }

    [Fact]
    public void TheYoloBombShakesTheCameraAndTheCameraComesBackToItsPlace()
    {
        var shake = battle.Find<CameraShakeAnimation>();
        var start = shake.Node.LocalPosition;
        // The number sent with the signal picks the clip, here the one ending in 2.
        ServiceLocator.Get<BattleSignalManager>().cameraShakingSignal.Dispatch(2);
        Assert.Equal("YoloCamera_master2", shake.Playing);
        battle.Host.RunSeconds(0.3f);
        Assert.NotEqual(start, shake.Node.LocalPosition);
        // By 1.3 s the clip is over. The position is compared exactly, so the shake may leave no
        // offset behind.
        battle.Host.RunSeconds(1f);
        Assert.Null(shake.Playing);
        Assert.Equal(start, shake.Node.LocalPosition);
    }
}
