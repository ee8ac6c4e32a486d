using Engine.Rendering;

namespace Ads.Tests.Views;

/// <summary>A GPU whose uploads finish only when the test says so; it records what was asked for.</summary>
internal sealed class HeldUploads : ITextureUploader
{
    public List<Texture2D> Requested { get; } = new();

    public bool Done { get; set; }

    public void Request(Texture2D texture) => Requested.Add(texture);

    public bool IsUploaded(Texture2D texture) => Done && Requested.Contains(texture);
}
