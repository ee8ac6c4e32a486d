namespace Engine.Rendering;

/// <summary>
/// Puts textures on the GPU ahead of the frame that first draws them, a part per frame, so that
/// no one frame carries a large picture's whole upload. A view that is about to show large
/// pictures asks for them and waits until they are there, as it waits for their decode.
/// </summary>
internal interface ITextureUploader
{
    /// <summary>Starts putting the texture's present version on the GPU; nothing when it is there or on its way.</summary>
    void Request(Texture2D texture);

    /// <summary>The texture's present version is on the GPU, so drawing it uploads nothing.</summary>
    bool IsUploaded(Texture2D texture);
}
