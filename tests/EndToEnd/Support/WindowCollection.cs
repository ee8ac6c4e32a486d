namespace EndToEnd.Support;

/// <summary>
/// Window tests share one display and never overlap: Raylib keeps one window per process,
/// and real input events go to whatever window is under the pointer.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
