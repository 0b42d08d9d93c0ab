/*
 * Checks which meshes and textures GpuUploadList gathers from a GameObject tree. The test builds a
 * car whose parts draw through mesh renderers, particles, a lens flare and UI images, then passes
 * its root to AddDrawnBy and compares the result with the expected sets. Some parts repeat a mesh
 * or picture, one is inactive, and two resources must be left out.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Engine.Tests.Rendering;

/// <summary>The list of what a coming scene draws, which the renderer uploads before that scene's first frame.</summary>
public class GpuUploadListTests
{
    [Fact]
    public void AHierarchyListsEveryMeshAndPictureItDrawsOnceInactivePartsIncluded()
    {
        var cube = RenderRig.Cube();
        var paint = new Texture2D(4, 4) { name = "paint" };
        var flame = new Texture2D(2, 2) { name = "flame" };
        var icon = new Texture2D(8, 8) { name = "icon" };
        var photo = new Texture2D(8, 8) { name = "photo" };
        var flare = new Texture2D(2, 2) { name = "flare" };
        var target = new RenderTexture(8, 8);
        var empty = new Mesh("empty");
        var list = new GpuUploadList();
        GameObject root = null;
        RenderRig.Make(_ =>
        {
            root = new GameObject("Car");
            var body = new GameObject("Body", root.transform);
            body.AddComponent<MeshFilter>().sharedMesh = cube;
            // Two materials on one renderer show that the whole material array is read: the first
            // brings a picture to upload, the second a render texture to skip.
            body.AddComponent<MeshRenderer>().sharedMaterials = new[] { new Material("a") { mainTexture = paint }, new Material("b") { mainTexture = target } };
            // A second part on the same mesh and picture, switched off.
            var spare = new GameObject("Spare", body.transform);
            spare.AddComponent<MeshFilter>().sharedMesh = cube;
            spare.AddComponent<MeshRenderer>().sharedMaterial = new Material("c") { mainTexture = paint };
            spare.SetActive(false);
            new GameObject("Nothing", root.transform).AddComponent<MeshFilter>().sharedMesh = empty;
            new GameObject("Flames", root.transform).AddComponent<ParticleSystem>(p => p.material = new Material("f") { mainTexture = flame });
            new GameObject("Lamp", root.transform).AddComponent<LensFlare>(f => f.flare = flare);
            var badge = new GameObject("Badge", root.transform);
            badge.AddComponent<Image>(i => i.sprite = Sprite.Create(icon));
            badge.AddComponent<RawImage>(i => i.texture = photo);
        });

        // Adding the same root twice must change nothing, so duplicates are dropped across calls
        // as well as within one tree.
        list.AddDrawnBy(root);
        list.AddDrawnBy(root);

        // Body and Spare share the cube, yet it appears once.
        Assert.Equal(new[] { cube }, list.Meshes);
        // Both sides are sorted by name, so the test does not depend on the order in which
        // components are visited.
        Assert.Equal(new[] { "paint", "flame", "flare", "icon", "photo" }.OrderBy(n => n), list.Textures.Select(t => t.name).OrderBy(n => n));
        // A render texture is made by the renderer when it first draws into it; an empty mesh has nothing to upload.
        Assert.False(list.Contains(target));
        Assert.False(list.Contains(empty));
        // One mesh and five textures: Count covers both kinds together.
        Assert.Equal(6, list.Count);

        // Clear has to empty the lookup behind Contains as well as the count; otherwise the cube
        // would still be reported and could be skipped when added again.
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.False(list.Contains(cube));
    }
}
