/*
 * Checks calls that a component schedules by method name with Invoke: when they run, what is
 * pending, how they are cancelled and what happens when they fail. The tests step a headless host
 * by hand, in several cases with frames of 0.1 s, so the due times can be worked out in whole
 * frames. The nested Retrier component counts the calls that reach it.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tests.Support;

namespace Engine.Tests.Routines;

public sealed class DelayedCallTests
{
    [Fact]
    public void A_named_method_is_called_once_its_delay_in_game_seconds_has_passed()
    {
        var host = Hosts.WithScene();
        host.FrameSeconds = 0.1f;
        var retry = host.Scene.CreateObject("Network").AddComponent<Retrier>();

        retry.Invoke(nameof(Retrier.LoadAd), 0.35f);
        Assert.True(retry.IsInvoking(nameof(Retrier.LoadAd)));
        // Three frames reach 0.3 s, short of 0.35, and the fourth reaches 0.4, so the call runs on
        // the first frame at or past its delay.
        host.Step(3);
        Assert.Equal(0, retry.Calls);
        host.Step();
        Assert.Equal(1, retry.Calls);
        Assert.False(retry.IsInvoking(nameof(Retrier.LoadAd)));
        host.Step(10);
        Assert.Equal(1, retry.Calls);
    }

    [Fact]
    public void A_pending_call_tells_when_it_falls_due_the_earliest_first_and_nothing_once_all_have_run()
    {
        var host = Hosts.WithScene();
        host.FrameSeconds = 0.1f;
        var retry = host.Scene.CreateObject("Network").AddComponent<Retrier>();
        Assert.False(retry.TryGetInvokeDue(nameof(Retrier.LoadAd), out _));
        // Two frames put the game clock at 0.2 s, so the calls below fall due at 3.2 and 1.2. This
        // shows that due times are on the game clock and not counted from the moment of asking.
        host.Step(2);

        retry.Invoke(nameof(Retrier.LoadAd), 3f);
        retry.Invoke(nameof(Retrier.LoadAd), 1f);
        // This call is due at 0.7, before the others, but under another name, so it must not be
        // the answer for LoadAd.
        retry.Invoke(nameof(Retrier.ShowAd), 0.5f);

        Assert.True(retry.TryGetInvokeDue(nameof(Retrier.LoadAd), out double due));
        Assert.Equal(1.2, due, 4);
        // Eleven more frames reach 1.3 s, so the call due at 1.2 has run and the one at 3.2 is
        // next. Twenty more reach 3.3 and leave nothing pending.
        host.Step(11);
        Assert.True(retry.TryGetInvokeDue(nameof(Retrier.LoadAd), out due));
        Assert.Equal(3.2, due, 4);
        host.Step(20);
        Assert.False(retry.TryGetInvokeDue(nameof(Retrier.LoadAd), out _));
        Assert.Equal(2, retry.Calls);
    }

    [Fact]
    public void A_method_that_invokes_itself_again_keeps_retrying()
    {
        var host = Hosts.WithScene();
        host.FrameSeconds = 0.1f;
        var retry = host.Scene.CreateObject("Network").AddComponent<Retrier>();
        retry.RetryDelay = 0.2f;
        retry.Invoke(nameof(Retrier.LoadAd), 0.2f);
        // Ten frames make 1.0 s, with calls at 0.2, 0.4, 0.6, 0.8 and 1.0: the first from the test
        // and four that LoadAd scheduled itself.
        host.Step(10);
        Assert.Equal(5, retry.Calls);
    }

    [Fact]
    public void Cancelled_calls_and_calls_on_destroyed_components_never_run()
    {
        var host = Hosts.WithScene();
        var cancelled = host.Scene.CreateObject("A").AddComponent<Retrier>();
        var destroyed = host.Scene.CreateObject("B").AddComponent<Retrier>();
        var all = host.Scene.CreateObject("C").AddComponent<Retrier>();
        cancelled.Invoke(nameof(Retrier.LoadAd), 0.1f);
        cancelled.Invoke(nameof(Retrier.ShowAd), 0.1f);
        // Cancelling by name must leave the same component's ShowAd pending, while CancelInvoke
        // without a name, used below, drops both.
        cancelled.CancelInvoke(nameof(Retrier.LoadAd));
        all.Invoke(nameof(Retrier.LoadAd), 0.1f);
        all.Invoke(nameof(Retrier.ShowAd), 0.1f);
        all.CancelInvoke();
        destroyed.Invoke(nameof(Retrier.LoadAd), 0.1f);
        destroyed.Destroy(destroyed.GameObject);

        host.RunSeconds(1f);

        Assert.Equal(0, cancelled.Calls);
        Assert.Equal(1, cancelled.Shows);
        Assert.Equal(0, destroyed.Calls);
        Assert.Equal(0, all.Calls + all.Shows);
    }

    [Fact]
    public void A_missing_method_or_a_throwing_one_is_logged_as_an_error()
    {
        var host = Hosts.WithScene();
        var target = host.Scene.CreateObject("Network").AddComponent<Retrier>();
        target.Invoke("NoSuchMethod", 0f);
        target.Invoke(nameof(Retrier.Explode), 0f);
        // The good call comes after the two failing ones, so its count of 1 shows that neither
        // failure stops the calls behind it.
        target.Invoke(nameof(Retrier.LoadAd), 0f);
        host.Step();

        var errors = host.Context.Log.Messages(LogLevel.Error);
        Assert.Contains(errors, m => m.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("no fill today", StringComparison.Ordinal));
        Assert.Equal(1, target.Calls);
    }

    private sealed class Retrier : Component
    {
        public int Calls { get; private set; }

        public int Shows { get; private set; }

        /// <summary>
        /// A negative delay, the default, means LoadAd does not schedule itself again. Zero counts
        /// as a delay and would keep it repeating.
        /// </summary>
        public float RetryDelay { get; set; } = -1f;

        public void LoadAd()
        {
            Calls++;
            if (RetryDelay >= 0f)
                Invoke(nameof(LoadAd), RetryDelay);
        }

        public void ShowAd() => Shows++;

        public void Explode() => throw new InvalidOperationException("no fill today");
    }
}
