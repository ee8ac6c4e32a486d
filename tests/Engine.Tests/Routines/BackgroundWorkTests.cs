/*
 * Checks that work passed to BackgroundWork runs off the main thread while frames go on, and that
 * its result or exception reaches whoever reads the job's Result. A routine yields the job to wait
 * for it, and the host's frames resume the routine once the job is done.
 */
using System.Collections;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Routines;

public sealed class BackgroundWorkTests
{
    [Fact]
    public void A_routine_waits_for_work_done_off_the_main_thread_and_frames_go_on_meanwhile()
    {
        var host = Hosts.WithScene();
        var owner = host.Scene.AddProbe("Owner", new List<string>());
        // The work stays blocked here during the five frames below, so a null result proves that
        // those frames did not wait for it.
        using var release = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId;
        int? workThread = null, result = null;
        BackgroundJob<int>? job = null;
        IEnumerator Waiter()
        {
            job = host.Context.Background.Run(() =>
            {
                workThread = Environment.CurrentManagedThreadId;
                release.Wait();
                return 42;
            });
            yield return job;
            result = job.Result;
        }
        owner.StartCoroutine(Waiter());

        host.Step(5);
        Assert.Null(result);
        Assert.Equal(1, host.Context.Background.PendingCount);

        release.Set();
        Assert.True(host.RunUntil(() => result is not null));
        Assert.Equal(42, result);
        Assert.NotEqual(mainThread, workThread);
        Assert.Equal(0, host.Context.Background.PendingCount);
    }

    [Fact]
    public void The_work_s_exception_reaches_the_routine_that_takes_the_result()
    {
        var work = new BackgroundWork();
        var job = work.Run<int>(() => throw new InvalidDataException("damaged"));

        Assert.True(SpinWait.SpinUntil(() => job.IsDone && work.PendingCount == 0, TimeSpan.FromSeconds(20)));
        // Assert.Throws wants the exact type, so the exception must arrive as thrown and not
        // wrapped in an AggregateException.
        Assert.Equal("damaged", Assert.Throws<InvalidDataException>(() => job.Result).Message);
    }
}
