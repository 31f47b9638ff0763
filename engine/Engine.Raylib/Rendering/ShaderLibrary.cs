using Raylib_cs;
using static Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Engine.Raylib;

public enum UniformKind { Float, Color, Texture }

/// <summary>A uniform a shader reads, with the value used when neither the material nor the block sets it.</summary>
public readonly record struct UniformSpec(string Name, UniformKind Kind, float DefaultFloat = 0f, Engine.Core.Color DefaultColor = default);

/// <summary>
/// The GLSL programs (GL 3.3 core) by material shader name, compiled on first use. Every program
/// outputs premultiplied colour. Other backend parts (the UI's text) register their own.
/// </summary>
public static class ShaderLibrary
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The highlight is added on top, scaled by coverage, so amounts above 1 keep brightening.
    public const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 highlightColor;
        uniform float highlightMult;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            c.rgb += highlightColor.rgb * highlightMult * c.a;
            finalColor = c;
        }
        """;

    // The index map holds palette index / 255 in its one channel; 255 means "keep the sprite's own colour".
    // Palette rows count from the top of the palette image.
    public const string PaletteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D _AlphaTex;
        uniform sampler2D _PalleteTex;
        uniform vec2 _PalleteTexSize;
        uniform float _PalleteRow;
        uniform vec4 highlightColor;
        uniform float highlightMult;
        void main()
        {
            vec4 src = texture(texture0, fragTexCoord);
            float index = floor(texture(_AlphaTex, fragTexCoord).r * 255.0 + 0.5);
            vec4 c = src;
            if (index < 255.0 && _PalleteTexSize.x > 0.0)
            {
                vec2 uv = vec2((index + 0.5) / _PalleteTexSize.x, 1.0 - (_PalleteRow + 0.5) / _PalleteTexSize.y);
                vec4 p = texture(_PalleteTex, uv);
                c = vec4(p.rgb * p.a, p.a) * src.a;
            }
            c *= fragColor;
            c.rgb += highlightColor.rgb * highlightMult * c.a;
            finalColor = c;
        }
        """;

    sealed class Entry
    {
        public required string Fragment;
        public required UniformSpec[] Uniforms;
        public RlShader Shader;
        public int[] Locations = Array.Empty<int>();
        public int[] PropertyIds = Array.Empty<int>();
        public int[] SizeLocations = Array.Empty<int>();
        public bool Compiled, Failed;
    }

    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    static readonly HashSet<string> unknownLogged = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        UniformSpec[] highlight = [new("highlightColor", UniformKind.Color, DefaultColor: new Engine.Core.Color(1, 1, 1, 1)), new("highlightMult", UniformKind.Float)];
        Register(Engine.Rendering.Shaders.Sprite, SpriteFragment, highlight);
        Register("highlight", SpriteFragment, highlight);
        Register(Engine.Rendering.Shaders.Palette, PaletteFragment,
        [
            .. highlight,
            new("_AlphaTex", UniformKind.Texture), new("_PalleteTex", UniformKind.Texture), new("_PalleteRow", UniformKind.Float),
        ]);
    }

    /// <summary>Adds (or replaces) a program. Its fragment shader reads texture0, fragTexCoord and fragColor.</summary>
    public static void Register(string name, string fragmentSource, UniformSpec[] uniforms)
    {
        if (entries.TryGetValue(name, out var old) && old.Compiled && !old.Failed) UnloadShader(old.Shader);
        entries[name] = new Entry { Fragment = fragmentSource, Uniforms = uniforms };
    }

    internal readonly struct Program
    {
        public readonly RlShader Shader;
        public readonly UniformSpec[] Uniforms;
        public readonly int[] Locations, PropertyIds, SizeLocations;

        public Program(RlShader s, UniformSpec[] u, int[] l, int[] ids, int[] sizes)
        {
            Shader = s; Uniforms = u; Locations = l; PropertyIds = ids; SizeLocations = sizes;
        }
    }

    /// <summary>The program of a shader name; an unknown or broken one falls back to the sprite program (logged once).</summary>
    internal static Program Get(string name)
    {
        if (!entries.TryGetValue(name, out var e))
        {
            if (unknownLogged.Add(name)) Log.Error($"[Shader] No shader named '{name}'; drawing with the sprite shader.");
            e = entries[Engine.Rendering.Shaders.Sprite];
        }
        if (!e.Compiled) Compile(name, e);
        if (e.Failed && !ReferenceEquals(e, entries[Engine.Rendering.Shaders.Sprite])) return Get(Engine.Rendering.Shaders.Sprite);
        return new Program(e.Shader, e.Uniforms, e.Locations, e.PropertyIds, e.SizeLocations);
    }

    static void Compile(string name, Entry e)
    {
        e.Compiled = true;
        var shader = LoadShaderFromMemory(VertexSource, e.Fragment);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"[Shader] Shader '{name}' did not compile; raylib's default stands in.");
            e.Failed = true;
        }
        e.Shader = shader;
        e.Locations = new int[e.Uniforms.Length];
        e.PropertyIds = new int[e.Uniforms.Length];
        e.SizeLocations = new int[e.Uniforms.Length];
        for (int i = 0; i < e.Uniforms.Length; i++)
        {
            e.Locations[i] = GetShaderLocation(shader, e.Uniforms[i].Name);
            e.PropertyIds[i] = Engine.Rendering.Shaders.PropertyToID(e.Uniforms[i].Name);
            e.SizeLocations[i] = e.Uniforms[i].Kind == UniformKind.Texture ? GetShaderLocation(shader, e.Uniforms[i].Name + "Size") : -1;
        }
    }

    /// <summary>Frees the programs (the window is closing).</summary>
    internal static void UnloadAll()
    {
        foreach (var e in entries.Values)
        {
            if (e.Compiled && !e.Failed) UnloadShader(e.Shader);
            e.Compiled = false;
            e.Failed = false;
        }
    }
}
