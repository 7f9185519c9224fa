using Raylib_cs;
using TwinFrames.Engine.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// Draws sprites as they look under a translucent shade laid over them later: each pixel's colour is
/// mixed with the shade's as blending the shade on top would, so the shade costs no pass of its own over
/// a whole picture. Mixing first and blending after give the same colour: both are the same weighted sum.
/// </summary>
internal sealed unsafe class ShadeShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shade;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(colour.rgb, shade.rgb, shade.a), colour.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _shade;

    public ShadeShader()
    {
        _shader = LoadShaderFromMemory(MaskShader.Vertex, Fragment);
        IsValid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            Log.Warning("The shade shader did not compile; shades are drawn as a pass of their own");
            return;
        }
        _shade = GetShaderLocation(_shader, "shade");
    }

    public bool IsValid { get; }

    /// <summary>Starts drawing under <paramref name="shade"/> (its colour as drawn, in bytes); ends with <see cref="End"/>.</summary>
    public void Begin(Color shade)
    {
        // Starting the shader flushes what was drawn before, so the shade applies to what follows alone.
        BeginShaderMode(_shader);
        var value = new System.Numerics.Vector4(shade.R / 255f, shade.G / 255f, shade.B / 255f, shade.A / 255f);
        SetShaderValue(_shader, _shade, &value, ShaderUniformDataType.Vec4);
    }

    public static void End() => EndShaderMode();

    public void Dispose()
    {
        if (IsValid) UnloadShader(_shader);
    }
}
