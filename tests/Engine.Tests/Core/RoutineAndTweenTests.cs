/*
 * Checks how coroutines and tweens advance, end and get dropped as frames run. Each test has a
 * HeadlessHost of its own, so frame numbers count from 0 and time moves only by the seconds given
 * to RunFrame or RunFrames. Runner.Steps is the common probe: it logs the frame number at each
 * stage, which lets a test state the exact frame of every resume. Most tests finish by checking
 * that the world's count of running routines or tweens is back to 0, so that nothing ended stays
 * behind in the lists.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class RoutineAndTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// Covers both kinds of wait: null resumes in the next frame, and WaitForSeconds counts
        /// from the frame that yielded it.
        /// </summary>
        public IEnumerator Steps()
        {
            Log.Add($"start@{Time.frameCount}");
            yield return null;
            Log.Add($"frame@{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"seconds@{Time.frameCount}");
        }
    }

    private sealed class Fader : Component, IAlphaTarget
    {
        /// <summary>
        /// Starts at 1 so that a fade to 0 has a distance to cover.
        /// </summary>
        public float alpha { get; set; } = 1f;
    }

    [Fact]
    public void Routine_runs_to_first_wait_inside_start_then_waits_frames_and_seconds()
    {
        var runner = new GameObject("R").AddComponent<Runner>();
        _host.RunFrame(0.1f);
        runner.StartCoroutine(runner.Steps());
        // No frame has run since StartCoroutine, so the first entry shows that the call itself
        // runs the routine up to its first yield.
        Assert.Equal(["start@1"], runner.Log);
        _host.RunFrames(6, 0.1f);

        // With frames of 0.1 s, the wait begins in frame 2 and its 0.5 s are over five frames
        // later, in frame 7.
        Assert.Equal(["start@1", "frame@2", "seconds@7"], runner.Log);
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void Routines_stop_on_stop_deactivation_and_destruction()
    {
        var objs = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
        var runners = objs.Select(o => o.AddComponent<Runner>()).ToArray();
        var routines = runners.Select(r => r.StartCoroutine(r.Steps())).ToArray();
        // Three ways to end a routine, one for each runner. All come before the next frame, so no
        // log gets past its first entry.
        runners[0].StopCoroutine(routines[0]);
        objs[1].SetActive(false);
        GameObject.Destroy(objs[2]);
        _host.RunFrames(3);

        Assert.All(runners, r => Assert.Equal(["start@0"], r.Log));
        Assert.All(routines, r => Assert.True(r.IsDone));
    }

    [Fact]
    public void A_restarted_handle_runs_the_new_routine_once_whether_or_not_the_old_one_was_swept()
    {
        var runner = new GameObject("R").AddComponent<Runner>();
        var first = runner.StartCoroutine(runner.Steps());
        // Restarted while the old routine still runs: it stops and the handle carries the new one.
        var again = runner.RestartCoroutine(first, runner.Steps());
        Assert.Same(first, again);
        _host.RunFrames(40, 0.1f);
        // Both routines log their start at once, but only the second goes on: frame 1, then five
        // frames of 0.1 s to frame 6. A second "frame@1" would mean the old one had survived.
        Assert.Equal(["start@0", "start@0", "frame@1", "seconds@6"], runner.Log);
        Assert.True(first.IsDone);
        Assert.Equal(0, _host.World.RunningRoutineCount);

        // Restarted long after it ended and left the running list.
        runner.Log.Clear();
        Assert.Same(first, runner.RestartCoroutine(first, runner.Steps()));
        _host.RunFrames(10, 0.1f);
        Assert.Equal(["start@40", "frame@41", "seconds@46"], runner.Log);
        Assert.Equal(0, _host.World.RunningRoutineCount);

        // Another component's handle is not taken over.
        var other = new GameObject("O").AddComponent<Runner>();
        // A handle belongs to the component that started it; taking it over would let one
        // component's restart stop another's routine.
        Assert.NotSame(first, other.RestartCoroutine(first, other.Steps()));
    }

    [Fact]
    public void A_stopped_routine_runs_its_finally_blocks()
    {
        var runner = new GameObject("F").AddComponent<Runner>();
        var cleanedUp = false;
        IEnumerator Guarded()
        {
            try
            {
                yield return new WaitForSeconds(10f);
            }
            finally
            {
                cleanedUp = true;
            }
        }
        // The routine is suspended inside its try block when it is stopped. An iterator left there
        // runs its finally only when disposed, so the flag shows that stopping disposes it, and
        // without waiting for a frame.
        runner.StopCoroutine(runner.StartCoroutine(Guarded()));
        Assert.True(cleanedUp);

        var steps = 0;
        IEnumerator StopsItself()
        {
            steps++;
            yield return null;
            // Stopping from inside does not cut the current step short: the code runs on to the
            // next yield and is not resumed after it. That gives one count at the start and one
            // here, 2 in all.
            runner.StopAllCoroutines();
            steps++;
            yield return null;
            steps++;
        }
        runner.StartCoroutine(StopsItself());
        _host.RunFrames(3);
        Assert.Equal(2, steps);
        Assert.Equal(0, _host.World.RunningRoutineCount);

        // A last step that deactivates its own object ends the routine there, nested or not.
        IEnumerator HidesItsObject()
        {
            yield return null;
            runner.gameObject.SetActive(false);
        }
        IEnumerator Outer()
        {
            yield return HidesItsObject();
            // Must not be reached: the object is deactivated before Outer can resume, so steps
            // stays at 2.
            steps++;
        }
        runner.StartCoroutine(HidesItsObject());
        runner.StartCoroutine(Outer());
        _host.RunFrames(2);
        Assert.Equal(2, steps);
        Assert.Equal(0, _host.World.RunningRoutineCount);
    }

    [Fact]
    public void Tweens_reach_end_values_and_complete_once()
    {
        var ui = new GameObject("UI", isUI: true);
        var fader = ui.AddComponent<Fader>();
        var completions = 0;
        ui.rectTransform.TweenAnchorPosX(300f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        fader.TweenAlpha(0f, 1f);
        // A tween of no duration has its end value after the first frame.
        ui.transform.TweenScale(2f, 0f);

        _host.RunFrame(0.25f);
        // Halfway through a linear tween of 0.5 s: 300 * 0.25 / 0.5 = 150.
        Assert.Equal(150f, ui.rectTransform.anchoredPosition.X, 3);
        Assert.Equal(new Vector3(2f), ui.transform.localScale);
        // Brings the total to 1.25 s, past the 1 s fade and well past the 0.5 s move, so a
        // callback that fired again after the end would show in the count.
        _host.RunFrames(4, 0.25f);

        Assert.Equal(300f, ui.rectTransform.anchoredPosition.X);
        Assert.Equal(0f, fader.alpha);
        Assert.Equal(1, completions);
        Assert.Equal(0, _host.World.RunningTweenCount);
    }

    [Fact]
    public void Tween_of_destroyed_target_is_dropped_quietly()
    {
        var obj = new GameObject("T");
        var completed = false;
        obj.transform.TweenPositionX(5f, 1f).OnComplete(() => completed = true);
        GameObject.Destroy(obj);
        _host.RunFrames(3, 0.5f);
        // Completion means the end value was reached, so losing the target must not report it.
        Assert.False(completed);
        Assert.Equal(0, _host.World.RunningTweenCount);
    }

    [Fact]
    public void Frame_time_is_capped()
    {
        _host.RunFrame(5f);
        Assert.Equal(Time.MaxDeltaTime, Time.deltaTime);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1000.0)]
    public void Waits_and_tweens_end_on_the_same_frame_after_a_thousand_hours(double hoursAlready)
    {
        // Up to 3,600,000 s on the clock. A float that large moves in steps of 0.25 s and would
        // lose frames of 1/60 s, so this fails if times are kept in single precision.
        _host.World.Clock.Skip(hoursAlready * 3600.0);
        var obj = new GameObject("Long run");
        var runner = obj.AddComponent<Runner>();
        int? resumedAt = null;
        IEnumerator WaitHalfASecond()
        {
            yield return new WaitForSeconds(0.5f);
            resumedAt = Time.frameCount;
        }
        // Frame 1 runs first, so both waits are measured from a frame's time after the skip.
        _host.RunFrame();
        var started = Time.time;
        runner.StartCoroutine(WaitHalfASecond());
        var tween = obj.transform.TweenPositionX(1f, 0.5f).SetEase(Ease.Linear);

        // Ends on frame 30, at 29/60 s or about 0.483 s: one frame short of the half second.
        _host.RunFrames(29);
        Assert.Equal(29 / 60.0, Time.time - started, 1e-6);
        Assert.Null(resumedAt);
        Assert.False(tween.IsComplete);

        _host.RunFrames(2);
        // Started in frame 1, plus 30 frames of 1/60 s, makes frame 31 whatever the clock already
        // held.
        Assert.Equal(31, resumedAt);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, obj.transform.position.X);
    }
}
