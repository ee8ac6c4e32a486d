using Ads.Mediation;

namespace Ads.Tests.Mediation;

/// <summary>Makes a <see cref="RecordingModule"/> for every module id the manager asks for, and keeps the order of creation.</summary>
internal sealed class ModuleRecorder
{
    /// <summary>Every module request and every event the test listens to, in the order they happened.</summary>
    public List<string> Journal { get; } = new();

    public List<string> Created { get; } = new();

    public iAdModule? Create(string id)
    {
        Created.Add(id);
        return new RecordingModule(id, Journal);
    }

    /// <summary>Notes an event of the game's side in the same journal, to check the order against module requests.</summary>
    public Action Note(string what) => () => Journal.Add(what);
}
