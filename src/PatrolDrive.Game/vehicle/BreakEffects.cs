using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>What breaking something does to the world around it: a sound and a push. Shared by the breakable
/// props and the light-bar lamps.</summary>
public static class BreakEffects
{
    /// <summary>A one-off, fully positional source for the break sound.</summary>
    public static AudioSource AddBreakAudio(GameObject owner)
    {
        var audio = owner.AddComponent<AudioSource>();
        audio.loop = false;
        audio.volume = 1f;
        audio.spatialBlend = 1f;
        return audio;
    }

    /// <summary>Plays one of <paramref name="clips"/>, picked at random; nothing when the list is empty.</summary>
    public static void PlayRandom(AudioSource audio, AudioClip[] clips)
    {
        if (clips == null || clips.Length == 0 || audio == null) return;
        audio.clip = clips[Rng.Range(0, clips.Length)];
        audio.Play();
    }

    /// <summary>
    /// Pushes every body with a collider within <paramref name="radius"/> of <paramref name="centre"/>. A body
    /// with several colliders in range is pushed once per collider.
    /// </summary>
    public static void Explode(Vector3 centre, float force, float radius, float upwardModifier, ForceMode mode)
    {
        foreach (var col in Physics.OverlapSphere(centre, radius))
        {
            var body = col.attachedRigidbody;
            if (body != null) body.AddExplosionForce(force, centre, radius, upwardModifier, mode);
        }
    }
}
