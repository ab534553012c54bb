/*
 * Checks tweens, sequences and easing curves by moving a headless world through time and comparing
 * the animated values. host.Step and RunSeconds advance in frames of 1/60 s, while host.World.Step
 * takes one frame of any given length, which is how the tests jump past ends and over several
 * callbacks at once. Tweens are created through node extensions or Tweens.To and run on the static
 * Tweens class, so they need a live host. The curve tests call Easing.Evaluate directly and need
 * none.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_long_frame_lands_exactly_on_the_end_value_and_completes_once()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        var completed = 0;
        // OutBack runs past its target before it settles, so an exact match after a long frame
        // shows that the end value is set and not merely approached.
        var tween = node.TweenMove(new Vector2(100, 50), 0.5f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        host.Step();
        Assert.NotEqual(Vector2.Zero, node.WorldPosition);

        // One frame of 10 s for a tween of 0.5 s. The further step below shows that completion is
        // not reported again.
        host.World.Step(10f);
        Assert.Equal(new Vector2(100, 50), node.WorldPosition);
        host.Step();
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        // A linear move of 60 units in 1 s covers 30 units in 30 frames. The 60 frames after the
        // kill would have finished it, had it still been running.
        var a = node.TweenLocalMove(new Vector2(60, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        var mid = node.LocalPosition;
        a.Kill();
        host.Step(60);
        Assert.Equal(mid, node.LocalPosition);
        Assert.Equal(30f, mid.X, 2);

        var completed = false;
        node.TweenScale(3f, 1f).OnComplete(() => completed = true);
        // The count is 1 because the move was killed earlier and only the scale tween is left on
        // the node. Completing it sets the end value and runs the callback within this call, with
        // no frame in between.
        Assert.Equal(1, Tweens.Kill(node, complete: true));
        Assert.Equal(new Vector2(3, 3), node.LocalScale);
        Assert.True(completed);
    }

    /// <summary>
    /// One pass goes from 0 to 10 in 1 s, four times. At 2.5 s the third pass is half done, giving
    /// 5, or 2 * 10 + 5 = 25 when passes add up. A yoyo's fourth pass runs backwards and ends at 0.
    /// At 9 s all four passes are over, so Incremental stays at 40.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 4.0f, 0f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 9f, 40f)]
    public void Loops_follow_their_type(LoopType type, float seconds, float expected)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(4, type);
        // A frame of zero length adds no time, so the next one lands exactly on the given second.
        host.World.Step(0f);
        host.World.Step(seconds);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Sequence_places_appends_joins_inserts_and_callbacks_on_one_time_line()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        var log = new List<string>();
        float a = 0, b = 0;
        // The time line in seconds: first move 0 to 1, a 0 to 0.5, b 0.25 to 0.75, first callback
        // at 1, pause until 1.5, second move 1.5 to 2.5, second callback at 2. Join starts with
        // the preceding append, and the inserts do not lengthen the whole, hence 2.5.
        var seq = Tweens.Sequence()
            .Append(node.TweenLocalMove(new Vector2(10, 0), 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("after move " + node.LocalPosition.X))
            .AppendInterval(0.5f)
            .Append(node.TweenLocalMove(new Vector2(10, 20), 1f).SetEase(Ease.Linear))
            .Insert(0.25f, Tweens.To(() => b, v => b = v, 4f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(2f, () => log.Add("at 2"));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 3);

        host.World.Step(0f);
        // At 0.5 s the move is halfway, a has just ended, and b is 0.25 s into its 0.5 s, which
        // makes 2 of 4.
        host.World.Step(0.5f);
        Assert.Equal(5f, node.LocalPosition.X, 3);
        Assert.Equal(1f, a, 3);
        Assert.Equal(2f, b, 3);
        Assert.Empty(log);

        // Now at 2.25 s, 0.75 s into the second move, so Y is 15. This single frame passes both
        // callbacks. They must run in time order, and the first must already see X at its end
        // value of 10.
        host.World.Step(1.75f);
        Assert.Equal(new Vector2(10, 15), node.LocalPosition);
        Assert.Equal(new[] { "after move 10", "at 2" }, log);

        host.World.Step(5f);
        Assert.Equal(new Vector2(10, 20), node.LocalPosition);
        Assert.Equal(new[] { "after move 10", "at 2", "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Looping_sequences_replay_callbacks_and_a_yoyo_comes_back_to_the_start()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        var seq = Tweens.Sequence()
            .Append(node.TweenLocalMove(new Vector2(10, 0), 1f))
            .Append(node.TweenLocalMove(new Vector2(10, 10), 1f));
        // Two passes of 2 s each. At 3 s the way back has undone the second move and stands at
        // (10, 0); at 5 s the sequence is past its 4 s and back at the start.
        seq.SetLoops(2, LoopType.Yoyo);
        host.World.Step(0f);
        host.World.Step(3f);
        Assert.Equal(new Vector2(10, 0), node.LocalPosition);
        host.World.Step(2f);
        Assert.Equal(Vector2.Zero, node.LocalPosition);

        var calls = new List<string>();
        // Callbacks sit on both edges of the 1 s loop. Each must run once per pass, with "end"
        // ahead of the next "begin". The 240 frames last 4 s, one more than the three passes need,
        // so an extra call would show.
        var restart = Tweens.Sequence().AppendCallback(() => calls.Add("begin")).AppendInterval(1f).AppendCallback(() => calls.Add("end"));
        restart.SetLoops(3);
        for (var i = 0; i < 4 * 60; i++)
        {
            host.Step();
        }

        Assert.Equal(new[] { "begin", "end", "begin", "end", "begin", "end" }, calls);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        var expectedEnd = ease is Ease.Flash or Ease.InFlash or Ease.OutFlash ? 0f : 1f; // default count 2 ends where it began
        Assert.Equal(expectedEnd, Easing.Evaluate(ease, 1f));
        // With a count of 3 the flash eases end at one too, so no exception is needed here.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f, 3f));
    }

    /// <summary>
    /// Reads the values from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Fact]
    public void Out_back_overshoots_and_flash_alternates()
    {
        // Samples 0.01 to 0.99 and leaves out both ends. The default overshoot peaks at about 1.1,
        // and a larger third argument has to raise it.
        var peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.True(Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f, 3f)) > peak);
        // For Flash the third argument is a count: with 2 the value climbs to 1 at the midpoint
        // and is back down to 0.5 at three quarters.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 0.5f, 2f), 3);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Flash, 0.75f, 2f), 3);
        Assert.True(Easing.Evaluate(Ease.InQuad, 0.5f) < 0.5f && Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
    }

    [Fact]
    public void Fade_keeps_relative_alphas_across_a_fade_out_and_back()
    {
        using var host = new HeadlessHost();
        var panel = host.Root();
        var back = panel.AddComponent(new RectShape { Color = Color.White });
        var shadow = panel.AddChild(new Node("shadow")).AddComponent(new SpriteRenderer { Color = Color.Black.WithAlpha(0.5f) });
        // At the end of this fade both alphas are 0, so the shadow's ratio of one half can no
        // longer be worked out from the colours. The fade back must still restore it, both halfway
        // and at the end.
        panel.TweenFade(0f, 0.2f);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, shadow.Color.A);
        panel.TweenFade(1f, 0.2f);
        host.RunSeconds(0.1f);
        Assert.Equal(back.Color.A / 2f, shadow.Color.A, 3);
        host.RunSeconds(0.2f);
        Assert.Equal(1f, back.Color.A);
        Assert.Equal(0.5f, shadow.Color.A, 3);
    }

    [Fact]
    public void Unscaled_tweens_ignore_time_scale_and_punch_returns_to_rest()
    {
        using var host = new HeadlessHost();
        var node = host.Root();
        Time.TimeScale = 0f;
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetUnscaled(true);
        // This punch follows scaled time, so it stays at rest while the scale is 0 and the
        // unscaled tween finishes. Once time runs again, 0.25 s is the middle of its 0.5 s and a
        // further 0.3 s takes it past the end.
        node.TweenPunchScale(new Vector2(0.5f, 0.5f), 0.5f);
        host.RunSeconds(0.6f);
        Assert.Equal(1f, value);
        Assert.Equal(Vector2.One, node.LocalScale);
        Time.TimeScale = 1f;
        host.RunSeconds(0.25f);
        Assert.NotEqual(Vector2.One, node.LocalScale);
        host.RunSeconds(0.3f);
        Assert.Equal(Vector2.One, node.LocalScale);
    }

    [Fact]
    public void Tweens_on_a_destroyed_node_stop_quietly()
    {
        using var host = new HeadlessHost();
        var node = host.Root().AddChild(new Node("n"));
        var tween = node.TweenMove(new Vector2(100, 100), 1f);
        // SetTarget ties the sequence itself to the node. Both animations last 1 s and only three
        // frames pass, so they can be inactive only because the node was destroyed.
        var seq = Tweens.Sequence().Append(node.TweenRotate(90f, 1f)).SetTarget(node);
        host.Step();
        Node.Destroy(node);
        host.Step(2);
        Assert.False(tween.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_pause_and_play_shift_the_time_line()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var started = false;
        // The delay ends at 0.5 s, so after 1 s in all the tween is half done. The paused second
        // must not count, and another 0.25 s of play gives 0.75.
        var t = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.RunSeconds(0.4f);
        Assert.False(started);
        host.RunSeconds(0.6f);
        Assert.True(started);
        Assert.Equal(0.5f, value, 2);
        t.Pause();
        host.RunSeconds(1f);
        Assert.Equal(0.5f, value, 2);
        t.Play();
        host.RunSeconds(0.25f);
        Assert.Equal(0.75f, value, 2);
    }

    /// <summary>
    /// The punch lasts 30 frames. The cases with 3 and 5 interrupt it, with or without a gap before
    /// the replay, and the one with 40 replays a punch that has already completed.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(3, true, 2)]
    [InlineData(5, false, 0)]
    [InlineData(40, false, 3)]
    public void A_replayed_punch_plays_frame_for_frame_as_a_new_one_would(int framesBefore, bool killFirst, int framesBetween)
    {
        using var host = new HeadlessHost();
        var fresh = host.Root().AddChild(new Node("fresh"));
        var kept = host.Root().AddChild(new Node("kept"));
        var completions = new int[2];
        // Counts completions per node, so the new and the replayed punch can be compared in each
        // frame.
        Tween Punch(Node node, int which) =>
            node.TweenPunchScale(new Vector2(0.3f, 0.2f), 0.5f, 6, 0.4f).OnComplete(() => completions[which]++);

        Punch(fresh, 0);
        var tween = Punch(kept, 1);
        host.Step(framesBefore);
        if (killFirst)
        {
            Tweens.Kill(fresh);
            Tweens.Kill(kept);
        }

        host.Step(framesBetween);
        Tweens.Kill(fresh);
        Punch(fresh, 0);
        Tweens.Kill(kept);
        // Read after the kill and before the replay. A killed punch leaves the scale where it was,
        // so this may not be one, and it is the value the replay has to return to.
        var start = kept.LocalScale;
        var done = completions[1];
        Assert.True(Tweens.Replay(tween));
        // One new and one replayed tween: the replay must not leave a second one running on the
        // same node.
        Assert.Equal(2, Tweens.ActiveCount);
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            // Compared without tolerance, so the replay has to take the same steps as a newly made
            // punch.
            Assert.Equal(fresh.LocalScale, kept.LocalScale);
            Assert.Equal(completions[0], completions[1]);
        }

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(start, kept.LocalScale);
        // The replay adds exactly one completion to those counted before it, which is 1 in the
        // 40-frame case and 0 in the others.
        Assert.Equal(done + 1, completions[1]);
    }
}
