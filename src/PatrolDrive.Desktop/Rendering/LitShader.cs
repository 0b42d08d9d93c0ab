using System.Numerics;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// One compiled variant of the world's lit shader (<see cref="Shaders.LitVertex"/>): its features and the number
/// of point and spot lights it adds, with its uniform locations and the values last sent to it, so that a draw
/// sends only what changed since the last draw with this variant.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>What a variant can do; each feature costs every pixel it draws on a software rasteriser.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        /// <summary>Samples the material's texture.</summary>
        Textured = 1,
        /// <summary>Drops pixels under half alpha (alpha-tested materials).</summary>
        Cutout = 2,
        /// <summary>Bends the bind-pose mesh by its bones' matrices (<see cref="GpuSkinning"/>).</summary>
        Skinned = 4,
    }

    /// <summary>How many feature sets there are (<see cref="Features"/> as a number is below it).</summary>
    public const int FeatureSets = 8;

    public readonly Features features;
    public readonly int lightCount;
    public RL.Shader shader;
    /// <summary>The variant did not compile (raylib then hands back its plain shader).</summary>
    public readonly bool failed;

    readonly int uTint, uEmission, uUnlit, uFogOn, uOpaque, uSunDir, uSunColor, uAmbient, uViewPos, uFogParams,
        uFogColor, uLightPos, uLightColor, uLightDir, uUvTransform, uFlipV;
    /// <summary>Where the object's matrices go (raylib's standard names), for draws that do not go through DrawMesh.</summary>
    public readonly int uMvp, uMatModel, uMatNormal;

    // What this variant was last given (NaN forces the first send).
    Vector4 lastTint = new(float.NaN), lastUv = new(float.NaN), lastFlags = new(float.NaN);
    Vector3 lastEmission = new(float.NaN);
    int framePass = -1;
    /// <summary>The light set this variant holds (see <see cref="HasLights"/>), or -1 for none yet.</summary>
    int lightSet = -1;

    public LitShader(Features features, int lightCount)
    {
        this.features = features;
        this.lightCount = lightCount;
        string defines = "#version 330\n"
            + ((features & Features.Textured) != 0 ? "#define TEXTURED\n" : "")
            + ((features & Features.Cutout) != 0 ? "#define CUTOUT\n" : "")
            + ((features & Features.Skinned) != 0 ? $"#define SKINNED\n#define MAX_BONES {GpuSkinning.MaxBones}\n" : "")
            + $"#define LIGHT_COUNT {lightCount}\n";
        shader = Raylib.LoadShaderFromMemory(defines + Shaders.LitVertex, defines + Shaders.LitFragment);
        failed = shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
        int L(string n) => Raylib.GetShaderLocation(shader, n);
        uTint = L("tint"); uEmission = L("emission"); uUnlit = L("unlit"); uFogOn = L("fogOn"); uOpaque = L("opaque");
        uSunDir = L("sunDir"); uSunColor = L("sunColor"); uAmbient = L("ambient"); uViewPos = L("viewPos");
        uFogParams = L("fogParams"); uFogColor = L("fogColor");
        uLightPos = L("lightPos"); uLightColor = L("lightColor"); uLightDir = L("lightDir");
        uUvTransform = L("uvTransform"); uFlipV = L("flipV");
        uMvp = L("mvp"); uMatModel = L("matModel"); uMatNormal = L("matNormal");
    }

    /// <summary>The camera's sun, ambient, eye and fog, sent once per camera pass (<paramref name="pass"/> counts them).</summary>
    public void SetFrame(int pass, in FrameUniforms f)
    {
        if (pass == framePass) return;
        framePass = pass;
        lightSet = -1;
        Set3(uAmbient, f.ambient);
        Set3(uSunDir, f.sunDir);
        Set3(uSunColor, f.sunColor);
        Set3(uViewPos, f.viewPos);
        Set4(uFogParams, f.fogParams);
        Set3(uFogColor, f.fogColor);
    }

    /// <summary>
    /// A material's values: tint, emission, whether it is unlit, takes fog (<paramref name="fogOn"/>), is stored top
    /// row first (<paramref name="flipV"/>) or is blended, and its texture's scale and offset.
    /// </summary>
    public void SetMaterial(Vector4 tint, Vector3 emission, bool unlit, bool fogOn, bool flipV, bool blended, Vector4 uvTransform)
    {
        if (tint != lastTint) { Set4(uTint, tint); lastTint = tint; }
        if (emission != lastEmission) { Set3(uEmission, emission); lastEmission = emission; }
        var flags = new Vector4(unlit ? 1f : 0f, fogOn ? 1f : 0f, flipV ? 1f : 0f, blended ? 0f : 1f);
        if (flags != lastFlags)
        {
            SetFloat(uUnlit, flags.X);
            SetFloat(uFogOn, flags.Y);
            SetFloat(uFlipV, flags.Z);
            SetFloat(uOpaque, flags.W);
            lastFlags = flags;
        }
        if (uvTransform != lastUv) { Set4(uUvTransform, uvTransform); lastUv = uvTransform; }
    }

    /// <summary>This variant already holds light set <paramref name="set"/> (a number the caller gives each distinct pick).</summary>
    public bool HasLights(int set) => set == lightSet;

    /// <summary>Sends the variant's number of lights (as the shader takes them) and remembers them as set <paramref name="set"/>.</summary>
    public void SetLights(int set, Vector4[] position, Vector4[] colour, Vector4[] direction)
    {
        lightSet = set;
        int count = lightCount;
        if (count == 0 || uLightPos < 0) return;
        fixed (Vector4* p = position) Raylib.SetShaderValueV(shader, uLightPos, p, RL.ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = colour) Raylib.SetShaderValueV(shader, uLightColor, p, RL.ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = direction) Raylib.SetShaderValueV(shader, uLightDir, p, RL.ShaderUniformDataType.Vec4, count);
    }

    void SetFloat(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, RL.ShaderUniformDataType.Float); }
    void Set3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, RL.ShaderUniformDataType.Vec3); }
    void Set4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, RL.ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        if (shader.Id != 0 && !failed) Raylib.UnloadShader(shader);
        shader = default;
    }
}

/// <summary>What every lit draw of one camera shares.</summary>
readonly record struct FrameUniforms(Vector3 ambient, Vector3 sunDir, Vector3 sunColor, Vector3 viewPos, Vector4 fogParams, Vector3 fogColor);
