using System.Collections;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Dresses the viewer's avatar and plays its clips: it steps through the avatar's clips, the skin types (sets of
/// textures chosen by a type name), hair, glasses and outfits. Worn items are separate animated objects with
/// their own skeleton; the controller keeps them in step with the avatar: it gives each worn item the clip the
/// avatar plays, and at the end of that frame copies the avatar's play time and speed into it, so from the next
/// frame on item and avatar show the same moment of the clip. An empty (null) entry of a list stands for wearing
/// nothing of that kind.
/// </summary>
public sealed class AvatarController : Behaviour
{
    /// <summary>The avatar: a <see cref="ClipAnimation"/> with its clips, and the body's skinned meshes below it.</summary>
    public GameObject ed_targetAvatar;
    public List<GameObject> hairs = new(), glasses = new(), outfits = new();
    /// <summary>Every skin texture of every skin type; a texture belongs to a type when its name contains the type's name.</summary>
    public List<Texture> skinTextures = new();
    public List<string> skinTypes = new();

    [NonCloned] public string[] animationNames = Array.Empty<string>();
    [NonCloned] public GameObject wornHair, wornGlasses, wornOutfit;
    [NonCloned] public int animIndex = -1, skinIndex = -1, hairIndex = -1, glassesIndex = -1, outfitIndex = -1;
    [NonCloned] public List<SkinnedMeshRenderer> originalBodyMeshes = new();
    [NonCloned] public Dictionary<string, List<Texture>> skinTypeToTextureDictionary = new();

    const string None = "none";
    const string SecondTexture = "_SecondTex";

    [NonCloned] ClipAnimation avatarClips;

    protected override void Start()
    {
        avatarClips = ed_targetAvatar != null ? ed_targetAvatar.GetComponent<ClipAnimation>() : null;
        if (avatarClips == null || avatarClips.States.Count == 0)
        {
            Log.Error($"avatar viewer on \"{gameObject.name}\": the avatar has no clip player with clips; the viewer stays empty");
            enabled = false;
            return;
        }
        var states = avatarClips.States;
        animationNames = new string[states.Count];
        originalBodyMeshes.Clear();
        originalBodyMeshes.AddRange(ed_targetAvatar.GetComponentsInChildren<SkinnedMeshRenderer>(true));

        skinTypeToTextureDictionary.Clear();
        foreach (var type in skinTypes) skinTypeToTextureDictionary.Add(type, new List<Texture>());
        foreach (var tex in skinTextures)
        {
            if (tex == null) continue;
            foreach (var type in skinTypes)
                if (tex.name.Contains(type, StringComparison.Ordinal)) skinTypeToTextureDictionary[type].Add(tex);
        }
        for (int i = 0; i < states.Count; i++) animationNames[i] = states[i].name;

        playNextAnimation();
        changeNextSkin();
        changeNextHair();
        changeNextGlasses();
        changeNextOutfit();
    }

    // ------------------------------------------------------------------ choices

    public void playNextAnimation()
    {
        if (!Ready) return;
        if (animIndex != -1 && avatarClips.current is { speed: 0f }) pauseAnimation(true);
        animIndex = (animIndex + 1) % animationNames.Length;
        var state = avatarClips[animationNames[animIndex]];
        state.wrapMode = WrapMode.Loop;
        avatarClips.Play(state.name);
        synchAnimation();
    }

    public void changeNextSkin()
    {
        if (!Ready || skinTypes.Count == 0) return;
        skinIndex = (skinIndex + 1) % skinTypes.Count;
        updateSkin();
    }

    public void changeNextHair()
    {
        if (!Ready || hairs.Count == 0) return;
        hairIndex = (hairIndex + 1) % hairs.Count;
        TakeOff(ref wornHair);
        if (hairs[hairIndex] != null) { wornHair = PutOn(hairs[hairIndex]); synchAnimation(); }
        checkMeshVisibility();
        updateSkin();
    }

    public void changeNextGlasses()
    {
        if (!Ready || glasses.Count == 0) return;
        glassesIndex = (glassesIndex + 1) % glasses.Count;
        TakeOff(ref wornGlasses);
        if (glasses[glassesIndex] != null) { wornGlasses = PutOn(glasses[glassesIndex]); synchAnimation(); }
    }

    public void changeNextOutfit()
    {
        if (!Ready || outfits.Count == 0) return;
        outfitIndex = (outfitIndex + 1) % outfits.Count;
        TakeOff(ref wornOutfit);
        if (outfits[outfitIndex] != null) { wornOutfit = PutOn(outfits[outfitIndex]); synchAnimation(); }
        checkMeshVisibility();
        updateSkin();
    }

    bool Ready => avatarClips != null && animationNames.Length > 0;

    static void TakeOff(ref GameObject worn)
    {
        if (worn != null) Destroy(worn);
        worn = null;
    }

    /// <summary>A copy of an item on this object, where the avatar stands: no offset, no turn, unscaled.</summary>
    GameObject PutOn(GameObject template)
    {
        var item = Instantiate(template, transform);
        item.transform.localScale = System.Numerics.Vector3.One;
        item.transform.localRotation = System.Numerics.Quaternion.Identity;
        item.transform.localPosition = System.Numerics.Vector3.Zero;
        return item;
    }

    // ------------------------------------------------------------------ playback

    /// <summary>True resumes (speed 1), false pauses (speed 0): the avatar's playing state, then the worn items' state of that name.</summary>
    public void pauseAnimation(bool value)
    {
        var state = avatarClips != null ? avatarClips.current : null;
        if (state == null) return;
        float speed = value ? 1f : 0f;
        state.speed = speed;
        SetSpeed(wornHair, state.name, speed);
        SetSpeed(wornGlasses, state.name, speed);
        SetSpeed(wornOutfit, state.name, speed);
    }

    static void SetSpeed(GameObject item, string stateName, float speed)
    {
        if (item == null) return;
        var s = ItemClips(item)?[stateName];
        if (s != null) s.speed = speed;
    }

    /// <summary>Gives the worn items the avatar's clip and, at the end of the frame, the avatar's time and speed.</summary>
    public void synchAnimation()
    {
        var state = avatarClips != null ? avatarClips.current : null;
        if (state == null) return;
        var clip = state.clip;
        clip.wrapMode = WrapMode.Loop;
        PlayOn(wornHair, clip);
        PlayOn(wornGlasses, clip);
        PlayOn(wornOutfit, clip);
        StartCoroutine(CopyTimeAtEndOfFrame(clip.name));
    }

    static void PlayOn(GameObject item, AnimationClip clip)
    {
        if (item == null) return;
        var clips = ItemClips(item);
        if (clips == null) return;
        clips.AddClip(clip, clip.name);
        clips.Play(clip.name);
    }

    IEnumerator CopyTimeAtEndOfFrame(string clipName)
    {
        yield return WaitEndOfFrame.Instance;
        var state = avatarClips != null ? avatarClips.current : null;
        if (state == null) yield break;
        CopyTime(wornHair, clipName, state);
        CopyTime(wornGlasses, clipName, state);
        CopyTime(wornOutfit, clipName, state);
    }

    static void CopyTime(GameObject item, string clipName, ClipState from)
    {
        if (item == null) return;
        var s = ItemClips(item)?[clipName];
        if (s == null) return;
        s.time = from.time;
        s.speed = from.speed;
    }

    static ClipAnimation ItemClips(GameObject item)
    {
        var c = item.GetComponent<ClipAnimation>();
        if (c == null) Log.Warning($"worn item \"{item.name}\" has no clip player; it stands still");
        return c;
    }

    // ------------------------------------------------------------------ looks

    /// <summary>Shows every body mesh, then hides the head under a worn hair and the meshes the outfit replaces.</summary>
    public void checkMeshVisibility()
    {
        if (outfitIndex == -1) return;
        var outfit = outfits.Count > 0 ? outfits[outfitIndex] : null;
        var outfitMeshes = outfit != null ? outfit.GetComponentsInChildren<SkinnedMeshRenderer>(true) : Array.Empty<SkinnedMeshRenderer>();
        foreach (var mesh in originalBodyMeshes) if (mesh != null) mesh.gameObject.SetActive(true);
        bool hairEmpty = hairIndex < 0 || hairIndex >= hairs.Count || hairs[hairIndex] == null;
        foreach (var mesh in originalBodyMeshes)
        {
            if (mesh == null) continue;
            string name = mesh.gameObject.name;
            if (name == "head") { mesh.gameObject.SetActive(hairEmpty); continue; }
            foreach (var o in outfitMeshes)
                if (o.gameObject.name == name) { mesh.gameObject.SetActive(false); break; }
        }
    }

    /// <summary>Puts the current skin type's textures on the body meshes, and as second texture on the outfit's and hair's meshes.</summary>
    public void updateSkin()
    {
        if (skinIndex < 0 || skinIndex >= skinTypes.Count) return;
        var textures = skinTypeToTextureDictionary[skinTypes[skinIndex]];
        foreach (var mesh in originalBodyMeshes)
        {
            if (mesh == null) continue;
            var tex = FirstNamedLike(textures, mesh.gameObject.name);
            if (tex == null) continue;
            foreach (var m in mesh.materials) if (m != null) m.mainTexture = tex;
        }
        if (outfitIndex >= 0 && outfitIndex < outfits.Count && outfits[outfitIndex] != null) SecondTextures(outfits[outfitIndex], textures);
        if (hairIndex >= 0 && hairIndex < hairs.Count && hairs[hairIndex] != null) SecondTextures(hairs[hairIndex], textures);
    }

    static void SecondTextures(GameObject template, List<Texture> textures)
    {
        foreach (var r in template.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            var tex = FirstNamedLike(textures, r.gameObject.name);
            if (tex == null) continue;
            foreach (var m in r.sharedMaterials)
                if (m != null && m.HasProperty(SecondTexture)) m.SetTexture(SecondTexture, tex);
        }
    }

    static Texture FirstNamedLike(List<Texture> textures, string part)
    {
        foreach (var t in textures) if (t.name.Contains(part, StringComparison.Ordinal)) return t;
        return null;
    }

    // ------------------------------------------------------------------ names

    public string getAnimName() => animIndex >= 0 && animIndex < animationNames.Length ? animationNames[animIndex] : None;
    public string getHairName() => NameOf(hairs, hairIndex);
    public string getGlassesName() => NameOf(glasses, glassesIndex);
    public string getOutfitName() => NameOf(outfits, outfitIndex);
    public string getNextSkinName() => skinIndex >= 0 && skinIndex < skinTypes.Count ? skinTypes[skinIndex] : None;

    static string NameOf(List<GameObject> list, int index)
        => index < 0 || index >= list.Count || list[index] == null ? None : list[index].name;
}
