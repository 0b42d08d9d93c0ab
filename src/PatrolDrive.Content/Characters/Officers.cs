using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Content.Characters;

public enum OfficerKind { Male = 0, Female = 1 }

/// <summary>
/// The two police officers, ready for a scene: built from their skinned parts, assembled on their first frame
/// into one renderer, animated with the states "idle", "walk", "run" and "jump"; or the same officer made
/// walkable, with its blob shadow and the orbit camera that follows it.
/// </summary>
public static class Officers
{
    public const string Name = "Officer", Tag = "Officer";

    /// <summary>An assembled, animated officer standing at <paramref name="position"/> facing <paramref name="yaw"/> (degrees).</summary>
    public static GameObject Build(OfficerKind kind, Vector3 position, float yaw)
    {
        var look = OfficerLook.Of(kind);
        var assets = OfficerAssets.For(kind);
        var go = OfficerModel.Build(look, Name);
        go.tag = Tag;
        go.AddComponent<CharacterAssembler>().material = assets.mergedMaterial;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = assets.controller;
        go.transform.position = position;
        go.transform.rotation = Mathx.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>
    /// The same officer made walkable: the walker (enabled), a blob shadow on the floor it stands on, and an orbit
    /// camera following it on <paramref name="cameraObject"/>.
    /// </summary>
    public static GameObject BuildWalker(OfficerKind kind, Vector3 position, float yaw, GameObject cameraObject)
    {
        var go = Build(kind, position, yaw);
        var walker = go.AddComponent<ThirdPersonWalker>();
        walker.animator = go.GetComponent<Animator>();

        var shadow = new GameObject("OfficerShadow");
        shadow.transform.position = position + new Vector3(0, 0.02f, 0);
        shadow.AddComponent<MeshFilter>().sharedMesh = BlobShadow.Mesh;
        var rend = shadow.AddComponent<MeshRenderer>();
        rend.sharedMaterial = BlobShadow.Material;
        var sp = shadow.AddComponent<shadowPlayer>();
        sp.player = go;
        sp.rend = rend;
        sp.maxY = position.Y - 1f;
        sp.shadowY = position.Y + 0.02f;

        if (cameraObject != null)
        {
            var orbit = cameraObject.GetComponent<OrbitFollowCamera>() ?? cameraObject.AddComponent<OrbitFollowCamera>();
            orbit.target = go.transform;
            orbit.yaw = yaw;
            orbit.SnapBehind();
            walker.cameraTransform = cameraObject.transform;
        }
        return go;
    }
}
