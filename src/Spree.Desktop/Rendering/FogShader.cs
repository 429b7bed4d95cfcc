using System.Numerics;
using Raylib_cs;
using Spree.Platform;

namespace Spree.Desktop.Rendering;

/// <summary>
/// The programs the world's solid things are drawn with: their vertex colours under the scene's
/// linear fog, and for a patterned surface (a road's stripes, checks or dots) its pattern worked
/// out from the surface's coordinates. A pattern made in the shader costs a few sums a pixel
/// where a mipmapped texture costs eight texel reads, and the software rasteriser spends most of a
/// frame on the pixels of the road. One source serves every program: a plain one with no
/// coordinates, and one for each <see cref="Texture.Pattern"/>.
/// </summary>
internal sealed class FogShader
{
    private const string Vertex = """
        in vec3 vertexPosition;
        #ifdef PATTERN
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
        #ifdef PATTERN
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    // A pattern tile spans 0..1 in both coordinates, as the generated pattern images did: stripes
    // are colour B over the upper half of u; checks B where the halves of u and v differ; dots B
    // in two discs of radius 1/8 centred at (1/4, 1/4) and (3/4, 3/4). What a pixel shows is the
    // share of B over its footprint (a box as wide as the coordinates change across the pixel),
    // which is what the mipmaps gave: crisp near, the colours' mean far off.
    private const string Fragment = """
        #ifdef PATTERN
        in vec2 fragTexCoord;
        uniform vec4 patternA;
        uniform vec4 patternB;
        // How much of [0, x] lies in the upper half of a unit period.
        float upperHalves(float x)
        {
            return floor(x) * 0.5 + max(fract(x) - 0.5, 0.0);
        }
        // The share of the upper halves over [x - w/2, x + w/2].
        float upperShare(float x, float w)
        {
            return (upperHalves(x + 0.5 * w) - upperHalves(x - 0.5 * w)) / w;
        }
        float shareOfB()
        {
            vec2 uv = fragTexCoord;
            vec2 w = max(fwidth(uv), vec2(0.0001));
        #if PATTERN == 1
            return upperShare(uv.x, w.x);
        #elif PATTERN == 2
            float a = upperShare(uv.x, w.x);
            float b = upperShare(uv.y, w.y);
            return a + b - 2.0 * a * b;
        #elif PATTERN == 3
            vec2 f = fract(uv);
            float d = min(length(f - vec2(0.25)), length(f - vec2(0.75)));
            float edge = max(w.x, w.y);
            float inDisc = clamp((0.125 - d) / edge + 0.5, 0.0, 1.0);
            // Two discs of radius 1/8 cover 2 * pi / 64 of a tile.
            return mix(inDisc, 0.0982, smoothstep(0.08, 0.35, edge));
        #else
            return 0.0;
        #endif
        }
        #endif
        in vec4 fragColor;
        in float fragDepth;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
        #ifdef PATTERN
            vec4 c = mix(patternA, patternB, shareOfB()) * fragColor;
        #else
            vec4 c = fragColor;
        #endif
            float f = clamp((fogEnd - fragDepth) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, c.rgb, f), c.a);
        }
        """;

    // Without fog the mix keeps the surface's colour exactly: the fog starts far past the far plane.
    private const float NoFogStart = 1e6f;
    private const float NoFogEnd = 2e6f;

    private readonly int colorLoc;
    private readonly int startLoc;
    private readonly int endLoc;
    private readonly int patternALoc = -1;
    private readonly int patternBLoc = -1;
    private Texture? colours;

    /// <summary>
    /// Compiles the program for surfaces of <paramref name="pattern"/> (a <see cref="Texture.Pattern"/>),
    /// or for plain ones when it is null; needs an open window. <see cref="Valid"/> says whether it did.
    /// </summary>
    public FogShader(int? pattern)
    {
        string head = pattern is { } p ? $"#version 330\n#define PATTERN {p}\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(head + Vertex, head + Fragment);
        Valid = Raylib.IsShaderValid(Shader);
        if (Valid)
        {
            colorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
            startLoc = Raylib.GetShaderLocation(Shader, "fogStart");
            endLoc = Raylib.GetShaderLocation(Shader, "fogEnd");
            if (pattern is not null)
            {
                patternALoc = Raylib.GetShaderLocation(Shader, "patternA");
                patternBLoc = Raylib.GetShaderLocation(Shader, "patternB");
            }
        }
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    /// <summary>Gives the program the scene's fog colour and distances, or no fog when the scene has none.</summary>
    public void Set(RenderSettings settings)
    {
        Rgba fc = settings.FogColor;
        Raylib.SetShaderValue(Shader, colorLoc, new Vector3(fc.R, fc.G, fc.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, startLoc, settings.Fog ? settings.FogStart : NoFogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, endLoc, settings.Fog ? settings.FogEnd : NoFogEnd, ShaderUniformDataType.Float);
    }

    /// <summary>Gives a pattern's program the colours of <paramref name="texture"/> (sent only when they change).</summary>
    public void SetColours(Texture texture)
    {
        if (ReferenceEquals(texture, colours) || patternALoc < 0)
        {
            return;
        }
        colours = texture;
        Rgba a = texture.ColorA;
        Rgba b = texture.ColorB;
        Raylib.SetShaderValue(Shader, patternALoc, new Vector4(a.R, a.G, a.B, a.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, patternBLoc, new Vector4(b.R, b.G, b.B, b.A), ShaderUniformDataType.Vec4);
    }

    public void Unload()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
