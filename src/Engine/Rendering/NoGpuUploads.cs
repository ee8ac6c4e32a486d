namespace Engine.Rendering;

/// <summary>The uploads of a host without a GPU (the headless host): every texture counts as uploaded at once.</summary>
internal sealed class NoGpuUploads : ITextureUploader
{
    public static readonly NoGpuUploads Instance = new();

    private NoGpuUploads()
    {
    }

    public void Request(Texture2D texture)
    {
    }

    public bool IsUploaded(Texture2D texture) => true;
}
