using Engine.Core;
using Engine.Hosting;
using Engine.Net;

namespace Engine.Tests.Support;

/// <summary>Headless hosts with one scene already loaded.</summary>
public static class Hosts
{
    public static HeadlessHost WithScene(Action<Scene>? build = null, string? dataFolder = null, HttpService? http = null)
    {
        var host = new HeadlessHost(dataFolder: dataFolder, http: http);
        host.AddScene("Main", build ?? (_ => { }));
        host.LoadFirstScene();
        return host;
    }

    /// <summary>Adds an object with a probe to the scene and returns the probe.</summary>
    public static Probe AddProbe(this Scene scene, string name, List<string> journal, GameObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        return obj.AddComponent(new Probe { Label = name, Journal = journal });
    }
}
