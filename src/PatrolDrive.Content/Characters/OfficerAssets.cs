using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// What every officer of one kind shares, made once per process: the two sheets and the merged two-half texture
/// with their materials, the clips and the state machine.
/// </summary>
public sealed class OfficerAssets
{
    public readonly Material skinMaterial, clothMaterial, mergedMaterial;
    public readonly AnimatorController controller;

    static readonly OfficerAssets[] cache = new OfficerAssets[2];
    static readonly object gate = new();

    /// <summary>The animator parameters the walker drives.</summary>
    public const string SpeedParameter = "Speed", JumpParameter = "Jump", GroundedParameter = "Grounded";

    OfficerAssets(OfficerLook look)
    {
        var skin = OfficerTextures.PaintSkin(look);
        var cloth = OfficerTextures.PaintCloth(look);
        string n = look.Kind.ToString().ToLowerInvariant();
        skinMaterial = new Material($"officer {n} skin") { mainTexture = OfficerTextures.ToTexture(skin, $"officer {n} skin") };
        clothMaterial = new Material($"officer {n} cloth") { mainTexture = OfficerTextures.ToTexture(cloth, $"officer {n} cloth") };
        mergedMaterial = new Material($"officer {n}") { mainTexture = OfficerTextures.ToTexture(OfficerTextures.Combine(skin, cloth), $"officer {n}") };
        controller = MakeController(look);
    }

    public static OfficerAssets For(OfficerKind kind)
    {
        lock (gate) return cache[(int)kind] ??= new OfficerAssets(OfficerLook.Of(kind));
    }

    /// <summary>
    /// idle ⇄ walk ⇄ run by "Speed" (0 standing, 0.5 walking, 1 sprinting), any state → jump on the "Jump" trigger,
    /// and jump → idle once it has played through on the ground.
    /// </summary>
    static AnimatorController MakeController(OfficerLook look)
    {
        var c = new AnimatorController("officer");
        c.AddState(OfficerClips.Idle, OfficerClips.MakeIdle(look.Scale));
        c.AddState(OfficerClips.Walk, OfficerClips.MakeWalk(look.Scale));
        c.AddState(OfficerClips.Run, OfficerClips.MakeRun(look.Scale));
        c.AddState(OfficerClips.Jump, OfficerClips.MakeJump(look.Scale));
        c.AddParameter(SpeedParameter, AnimatorParameterType.Float);
        c.AddParameter(JumpParameter, AnimatorParameterType.Trigger);
        c.AddParameter(GroundedParameter, AnimatorParameterType.Bool, 1f);
        c.AddTransition(null, OfficerClips.Jump).When(JumpParameter, AnimatorConditionMode.If).duration = 0.1f;
        c.AddTransition(OfficerClips.Jump, OfficerClips.Idle).When(GroundedParameter, AnimatorConditionMode.If).exitTime = 1f;
        c.AddTransition(OfficerClips.Idle, OfficerClips.Walk).When(SpeedParameter, AnimatorConditionMode.Greater, 0.1f).duration = 0.2f;
        c.AddTransition(OfficerClips.Walk, OfficerClips.Idle).When(SpeedParameter, AnimatorConditionMode.Less, 0.1f).duration = 0.25f;
        c.AddTransition(OfficerClips.Walk, OfficerClips.Run).When(SpeedParameter, AnimatorConditionMode.Greater, 0.7f).duration = 0.2f;
        c.AddTransition(OfficerClips.Run, OfficerClips.Walk).When(SpeedParameter, AnimatorConditionMode.Less, 0.7f).duration = 0.2f;
        c.AddTransition(OfficerClips.Idle, OfficerClips.Run).When(SpeedParameter, AnimatorConditionMode.Greater, 0.7f).duration = 0.2f;
        return c;
    }
}
