/*
 * Tests the things that change over time, sprite clips, path movers and tweens, and the drawing of
 * a sub-tree by its own camera. A HeadlessHost supplies the clock: each Step is one frame of 1/60
 * second, so 60 steps are one second of play. The expected positions follow from speed times time,
 * compared with a rounding precision where frame times add up.
 */
using System.Numerics;
using Shelter.Engine.Hosting;

namespace Shelter.Engine.Tests;

public class AnimationAndPathTests
{
    [Fact]
    public void A_manual_animator_moves_only_when_stepped_and_reports_every_frame_it_passes()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        var sprite = node.AddComponent<SpriteRenderer>();
        var animator = node.AddComponent<SpriteAnimator>();
        // With manual stepping the host's frames no longer advance the clip; only calls to
        // animator.Step do.
        animator.ManualStepping = true;
        animator.AddClip(new SpriteClip("Walk", 10f, true, "w0", "w1", "w2"));
        var seen = new List<int>();
        animator.FrameEntered += (_, clip, frame) => seen.Add(frame);

        animator.Play();
        host.Step(30);
        // Play itself enters frame 0 and reports it; the 30 host steps add nothing.
        Assert.Equal(new[] { 0 }, seen);
        Assert.Equal("w0", sprite.SpriteName);

        // At 10 frames a second, 0.25 s passes frames 1 and 2 and leaves 0.05 s over. The next 0.1
        // s brings that to 0.15 s, enough to wrap round to frame 0, so the remainder has to be
        // carried between calls.
        animator.Step(0.25f);
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        animator.Step(0.1f);
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.Equal("w0", sprite.SpriteName);

        animator.Pause();
        // A full second would pass ten frames, but a paused animator ignores it and the count
        // stays at four.
        animator.Step(1f);
        Assert.Equal(4, seen.Count);
        animator.Stop();
        Assert.Equal(0, animator.CurrentFrame);
    }

    [Fact]
    public void A_clip_without_loop_stops_on_its_last_frame_and_an_unknown_clip_changes_nothing()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        node.AddComponent<SpriteRenderer>();
        var animator = node.AddComponent<SpriteAnimator>();
        animator.AddClip(new SpriteClip("Idle", 5f, true, "i0"));
        animator.AddClip(new SpriteClip("Die", 10f, false, "d0", "d1"));
        animator.Play("Die");
        // One second is far more than the two frames of 0.1 s need, so the clip has ended and
        // holds frame 1 instead of returning to 0.
        host.RunSeconds(1f);
        Assert.Equal(1, animator.CurrentFrame);
        Assert.False(animator.IsPlaying);
        // Asking for an unknown name neither throws nor clears the current clip.
        animator.Play("Nope");
        Assert.Equal("Die", animator.CurrentClip!.Name);
    }

    [Fact]
    public void A_path_mover_travels_at_an_even_speed_and_stops_at_the_end()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        // Evenly spaced control points on a straight line make the length exactly 30 and the
        // halfway point x = 15.
        var path = new BezierPath(new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 0), new Vector2(30, 0));
        Assert.Equal(30f, path.Length, 2);
        Assert.Equal(15f, path.PointAtDistance(15f).X, 2);

        var mover = node.AddComponent<BezierPathMover>();
        mover.Speed = 6f;
        var finished = 0;
        mover.Finished += _ => finished++;
        mover.Play(path);
        host.Step(60);
        Assert.Equal(6f, node.WorldPosition.X, 1);

        // The mover keeps going while game time is stopped: another second at speed 6 takes it
        // from 6 to 12, so by default it runs on unscaled time.
        host.World.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(12f, node.WorldPosition.X, 1);

        // 300 steps would cover 30 units where only 18 are left; the mover must land exactly on
        // the end and raise Finished once, not on each later frame.
        host.Step(300);
        Assert.Equal(new Vector2(30, 0), node.WorldPosition);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_tween_time_scale_changes_its_pace_from_where_it_is()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        var tween = node.TweenLocalMove(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(50f, node.LocalPosition.X, 1);

        // A scale of 0 freezes the tween where it is, at half its run.
        tween.SetTimeScale(0f);
        host.Step(30);
        Assert.Equal(50f, node.LocalPosition.X, 1);

        // Ten steps at double pace add 20/60 of the run, 50 + 33.3 = 83.3. A jump would show if
        // the new scale were applied to the time already elapsed.
        tween.SetTimeScale(2f);
        host.Step(10);
        Assert.Equal(83.3f, node.LocalPosition.X, 1);
        // Six more steps would reach 103.3, so the tween has to clamp to its target.
        host.Step(6);
        Assert.Equal(100f, node.LocalPosition.X, 3);
    }

    [Fact]
    public void A_camera_with_a_culling_root_alone_draws_that_sub_tree_in_its_own_units()
    {
        using var host = new HeadlessHost();
        var root = host.Root();
        var main = new Node("Main");
        main.SetParent(root);
        main.AddComponent<Camera>().OrthographicSize = 480f;
        var room = new Node("Room");
        room.SetParent(root);
        room.AddComponent<RectShape>().Size = new Vector2(10, 10);

        var battle = new Node("Battle");
        battle.SetParent(root);
        var world = new Node("World");
        world.SetParent(battle);
        var zombie = new Node("Zombie") { LocalPosition = new Vector2(27, 0) };
        zombie.SetParent(world);
        zombie.AddComponent<RectShape>().Size = new Vector2(2, 2);
        var camNode = new Node("BattleCamera");
        camNode.SetParent(battle);
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = 48f;
        // Setting CullingRoot limits this camera to the World sub-tree and also takes that
        // sub-tree away from the main camera; otherwise the zombie would be drawn twice and the
        // count below would be three.
        cam.CullingRoot = world;
        cam.Depth = 1;

        var list = host.RefreshDrawList();
        var rects = new List<(Component, Rect)>();
        for (var i = 0; i < list.Count; i++)
        {
            rects.Add((list[i].Source!, list[i].ScreenRect));
        }

        Assert.Equal(2, rects.Count);
        // The battle camera has the higher depth, so its rectangle comes after the room's.
        Assert.Same(room.GetComponent<RectShape>(), rects[0].Item1);
        var drawn = rects[1].Item2;
        Assert.Same(zombie.GetComponent<RectShape>(), rects[1].Item1);
        // 48 units of half height on 960 pixels: 10 px per unit, so x = 27 is the right edge of 540 px.
        Assert.Equal(540f, drawn.X + drawn.Width / 2f, 1);
        Assert.Equal(20f, drawn.Width, 1);
    }
}
