using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Ads.Platform.Web;

namespace Ads.Tests.Platform;

/// <summary>The headless engine with one object whose component runs the routines under test.</summary>
public sealed class RoutineHost
{
    public RoutineHost()
    {
        Host = new HeadlessHost();
        Host.AddScene("Routines", scene => scene.CreateObject("Runner").AddComponent<RoutineRunner>());
        Host.LoadFirstScene();
        Runner = Host.Scene.Find("Runner")!.GetComponent<RoutineRunner>()!;
    }

    public HeadlessHost Host { get; }

    public RoutineRunner Runner { get; }

    /// <summary>Runs <paramref name="routine"/> through <see cref="CoroutineWithData"/> until it has finished, and gives its result.</summary>
    public object? RunForResult(IEnumerator routine)
    {
        var data = new CoroutineWithData(Runner, routine);
        WaitFor(data.coroutine);
        return data.result;
    }

    public void WaitFor(RoutineHandle handle) =>
        Assert.True(Host.RunUntil(() => handle.IsDone), "the routine did not finish in time");
}
