using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmot.Engine.UI;
using Material = Velmot.Engine.UI.Material;

namespace Velmot.Engine.Raylib;

/// <summary>
/// The real shaders behind the game's material names: "ui/gray" turns the picture to its luminance (greyed
/// out buttons) and "ui/tint" multiplies it by the material's "_Color" (the unknown cities of the map).
/// A material with another shader name draws as if it had none.
/// <para>
/// Besides those, the pair shader draws the quad batch when no material asks for one: it samples a second
/// texture (the font) for the quads whose texture coordinates lie <see cref="QuadBatch.SecondShift"/> across,
/// and the run's own texture for the rest, so that texts and sprites share runs.
/// </para>
/// </summary>
internal sealed unsafe class UiShaders : IDisposable
{
    /// <summary>The grey shader's name.</summary>
    public const string GrayName = "ui/gray";

    /// <summary>The tint shader's name.</summary>
    public const string TintName = "ui/tint";

    private const string GrayFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse * _Color;
        }
        """;

    // Both textures are sampled and one result kept: a texture read in a branch that differs between
    // neighbouring pixels has no mipmap level to go by, and the font is drawn from its mipmaps.
    private const string PairFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 own = texture(texture0, fragTexCoord);
            vec4 second = texture(texture1, fragTexCoord - vec2(2.0, 0.0));
            finalColor = mix(own, second, step(1.5, fragTexCoord.x)) * colDiffuse * fragColor;
        }
        """;

    private readonly ILog log;
    private Shader pair;
    private int pairSecondLoc = -1;
    private Shader gray;
    private Shader tint;
    private int tintColorLoc = -1;
    private bool compiled;

    /// <summary>Creates the shaders; they are compiled by <see cref="Compile"/> or at their first use.</summary>
    public UiShaders(ILog log)
    {
        this.log = log;
    }

    /// <summary>The pair shader (id 0 until compiled, or when it did not compile).</summary>
    public Shader Pair => pair;

    /// <summary>The pair shader's second sampler (-1 until compiled, or when it has none).</summary>
    public int PairSecondLoc => pairSecondLoc;

    /// <summary>Whether the shader of this material was compiled (gray and tint both were).</summary>
    public bool Ready => compiled && gray.Id != 0 && tint.Id != 0;

    /// <summary>
    /// Compiles both shaders, once. The window does it after its first frame, which shows no material: the
    /// splash is on the screen that much sooner. A material drawn before that compiles them on the spot.
    /// </summary>
    public void Compile()
    {
        if (compiled)
        {
            return;
        }

        compiled = true;
        gray = Load(GrayFragment, GrayName, log);
        tint = Load(TintFragment, TintName, log);
        pair = Load(PairFragment, "pair", log);
        pairSecondLoc = pair.Id != 0 ? Raylib_cs.Raylib.GetShaderLocation(pair, "texture1") : -1;
        if (pair.Id != 0 && pairSecondLoc < 0)
        {
            log.Error("the pair shader has no second sampler; texts are drawn in runs of their own");
        }
        tintColorLoc = tint.Id != 0 ? Raylib_cs.Raylib.GetShaderLocation(tint, "_Color") : -1;
        if (tint.Id != 0 && tintColorLoc < 0)
        {
            log.Error("the tint shader has no _Color uniform; tinted materials draw untinted");
        }
    }

    /// <summary>
    /// Starts drawing <paramref name="batch"/>'s next quads with the material's shader; false when the material
    /// needs none. What the batch holds is sent first, with the shader it was drawn with.
    /// </summary>
    public bool Begin(Material? material, QuadBatch batch)
    {
        if (material == null)
        {
            return false;
        }

        Compile();

        if (material.Shader == GrayName && gray.Id != 0)
        {
            batch.UseShader(gray);
            return true;
        }

        if (material.Shader == TintName && tint.Id != 0)
        {
            batch.UseShader(tint);
            Color c = material.GetColor("_Color");
            Vector4 v = new(c.R, c.G, c.B, c.A);
            Raylib_cs.Raylib.SetShaderValue(tint, tintColorLoc, &v, ShaderUniformDataType.Vec4);
            return true;
        }

        return false;
    }

    /// <summary>Ends what <see cref="Begin"/> started: sends the quads drawn with the shader.</summary>
    public static void End(QuadBatch batch) => batch.UseDefaultShader();

    /// <inheritdoc />
    public void Dispose()
    {
        if (gray.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(gray);
        }

        if (tint.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(tint);
        }

        if (pair.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(pair);
        }
    }

    private static Shader Load(string fragment, string name, ILog log)
    {
        IntPtr fs = Marshal.StringToCoTaskMemUTF8(fragment);
        try
        {
            Shader s = Raylib_cs.Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            {
                log.Error($"the shader '{name}' did not compile; its materials draw without it");
                return default;
            }

            return s;
        }
        finally
        {
            Marshal.FreeCoTaskMem(fs);
        }
    }
}
