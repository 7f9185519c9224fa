using System.Numerics;
using Raylib_cs;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// Draws a sprite inside or outside a mask in one pass: the fragment shader carries each pixel back
/// to the mask's (u, v) square and reads the mask sprite's alpha there, so the hole of the hint overlay
/// is exactly the mask's shape, rotated and scaled like the mask, with soft edges.
/// </summary>
internal sealed unsafe class MaskShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec3 maskRowU;
        uniform vec3 maskRowV;
        uniform vec4 maskRegion;
        uniform float maskOutside;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 p = vec3(gl_FragCoord.xy, 1.0);
            vec2 uv = vec2(dot(maskRowU, p), dot(maskRowV, p));
            float inside = 0.0;
            if (uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0)
                inside = texture(maskTexture, maskRegion.xy + vec2(uv.x, 1.0 - uv.y) * maskRegion.zw).a;
            finalColor = vec4(colour.rgb, colour.a * mix(inside, 1.0 - inside, maskOutside));
        }
        """;

    private readonly Shader _shader;
    private readonly int _maskTexture;
    private readonly int _rowU;
    private readonly int _rowV;
    private readonly int _region;
    private readonly int _outside;

    public MaskShader()
    {
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        IsValid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            Log.Warning("The mask shader did not compile; masked sprites are drawn without their mask");
            return;
        }
        _maskTexture = GetShaderLocation(_shader, "maskTexture");
        _rowU = GetShaderLocation(_shader, "maskRowU");
        _rowV = GetShaderLocation(_shader, "maskRowV");
        _region = GetShaderLocation(_shader, "maskRegion");
        _outside = GetShaderLocation(_shader, "maskOutside");
    }

    public bool IsValid { get; }

    /// <summary>
    /// Starts drawing with the mask of <paramref name="item"/>; <paramref name="fragmentToSpace"/> maps
    /// framebuffer pixels to the space the item's mask matrix expects. Ends with <see cref="End"/>.
    /// </summary>
    public void Begin(in DrawItem item, Matrix3x2 fragmentToSpace, uint maskTextureId, int maskTextureWidth, int maskTextureHeight)
    {
        // Starting the shader flushes what was drawn before, so these uniforms apply to this item alone.
        BeginShaderMode(_shader);
        var toUv = fragmentToSpace * item.WorldToMaskUv;
        var rowU = new Vector3(toUv.M11, toUv.M21, toUv.M31);
        var rowV = new Vector3(toUv.M12, toUv.M22, toUv.M32);
        var source = item.MaskTexture is null || item.MaskSource.Width <= 0
            ? new RectF(0, 0, maskTextureWidth, maskTextureHeight)
            : item.MaskSource;
        var region = new Vector4(source.X / maskTextureWidth, source.Y / maskTextureHeight, source.Width / maskTextureWidth, source.Height / maskTextureHeight);
        var outside = item.Mask == MaskInteraction.VisibleOutsideMask ? 1f : 0f;
        SetShaderValue(_shader, _rowU, &rowU, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _rowV, &rowV, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _region, &region, ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _outside, &outside, ShaderUniformDataType.Float);
        SetShaderValueTexture(_shader, _maskTexture, new Texture2D { Id = maskTextureId, Width = maskTextureWidth, Height = maskTextureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public static void End() => EndShaderMode();

    public void Dispose()
    {
        if (IsValid) UnloadShader(_shader);
    }
}
