using Engine.Core;

namespace Engine.Tests.Support;

/// <summary>
/// A component that writes every life-cycle step it receives to a shared journal as
/// "Label.Step", and runs an optional action in any step, so tests can script behaviour.
/// </summary>
public sealed class Probe : Component
{
    public string Label { get; init; } = "probe";

    public List<string> Journal { get; init; } = new();

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnFixedUpdate { get; set; }

    public Action<Probe>? OnLateUpdate { get; set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    protected override void Awake() => Run("Awake", OnAwake);

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Run("Start", OnStart);

    protected override void Update()
    {
        Updates++;
        Run("Update", OnUpdate);
    }

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Run("FixedUpdate", OnFixedUpdate);
    }

    protected override void LateUpdate() => Run("LateUpdate", OnLateUpdate);

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    private void Run(string step, Action<Probe>? action)
    {
        Note(step);
        action?.Invoke(this);
    }

    private void Note(string step) => Journal.Add($"{Label}.{step}");
}
