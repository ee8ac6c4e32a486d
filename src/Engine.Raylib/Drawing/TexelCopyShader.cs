using Raylib_cs;

namespace Engine.Raylib.Drawing;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A fragment program that writes each texel as it is, for opaque pictures drawn untinted. Raylib's
/// own program multiplies every texel by a uniform colour and by the vertex colour; on a software
/// renderer (Mesa's llvmpipe) dropping the two products and the colour's interpolation makes a
/// full-screen picture about a fifth cheaper. Its vertex program is Raylib's own.
/// </summary>
internal sealed class TexelCopyShader : IDisposable
{
    private const string Fragment =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private Shader shader;

    /// <summary>Whether the program is compiled and linked; until then (or if the GPU refused it) nothing may use it.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Compiles the program; false when the GPU refused it (Raylib then hands back its own program, which is not ours to keep).</summary>
    public bool Load()
    {
        if (IsLoaded)
            return true;
        var loaded = Raylib.LoadShaderFromMemory(null, Fragment);
        if (loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault())
            return false;
        shader = loaded;
        IsLoaded = true;
        return true;
    }

    /// <summary>What is drawn from here on goes through this program (Raylib draws its batch first).</summary>
    public void Begin() => Raylib.BeginShaderMode(shader);

    /// <summary>Raylib's own program again.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (!IsLoaded)
            return;
        Raylib.UnloadShader(shader);
        IsLoaded = false;
    }
}
