/*
 * Checks who owns a material and how its named properties behave. A renderer's sharedMaterial
 * returns whatever is assigned, while reading material first swaps in a private copy, so later
 * edits stay on that one renderer. The tests follow that rule through reassignment, an empty
 * material array and a cloned object. The last test covers access by property name and the
 * independence of a copied Material.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void MaterialGetMakesOneOwnCopyAndLeavesTheSharedOneAlone()
    {
        var shared = new Material("paint") { color = Color.red };
        MeshRenderer a = null, b = null;
        // Both boxes hold the same Material instance, so an edit leaking out of a would show up on
        // b.
        RenderRig.Make(_ => { a = RenderRig.Box(Vector3.Zero, shared); b = RenderRig.Box(Vector3.One, shared); });

        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        // The private copy replaces the shared material in the renderer's slot, so from here on
        // sharedMaterial returns the copy too.
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning a shared material again ends the private copy; the next get copies the new one.
        a.sharedMaterial = shared;
        Assert.Same(shared, a.sharedMaterial);
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void ARendererWithoutMaterialGetsAPlainOneOfItsOwn()
    {
        MeshRenderer a = null;
        RenderRig.Make(_ => a = RenderRig.Box(Vector3.Zero));
        a.sharedMaterials = Array.Empty<Material>();
        // An empty array reads as null through sharedMaterial, but reading material must still
        // supply an instance and keep it, as the colour read back shows.
        Assert.Null(a.sharedMaterial);
        a.material.color = Color.red;
        Assert.Equal(Color.red, a.sharedMaterial.color);
        Assert.Same(a.material, a.sharedMaterial);
    }

    [Fact]
    public void ACloneGetsItsOwnCopyOnFirstUse()
    {
        MeshRenderer a = null;
        RenderRig.Make(_ => a = RenderRig.Box(Vector3.Zero, new Material("paint")));
        var mine = a.material;
        var clone = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>();
        // The clone starts out pointing at the source's private copy without owning it. Its first
        // read of material therefore has to copy again, or painting the clone would repaint the
        // source.
        Assert.Same(mine, clone.sharedMaterial);
        var theirs = clone.material;
        Assert.NotSame(mine, theirs);
        theirs.color = Color.green;
        Assert.Equal(Color.white, mine.color);
    }

    [Fact]
    public void NamedPropertiesAndTheCopyConstructor()
    {
        var tex = new Texture2D(2, 2);
        var second = new Texture2D(1, 1);
        var m = new Material("m");
        m.SetColor("_Color", new Color(1, 0, 0, 0.5f));
        m.SetTexture("_MainTex", tex);
        m.SetTexture("_SecondTex", second);
        m.SetFloat("_Glossiness", 0.7f);
        m.SetColor("_Tint2", Color.cyan);

        // The names "_Color" and "_MainTex" reach the same values as the color and mainTexture
        // properties. An alpha of 0.5 is what makes the material transparent here.
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.color);
        Assert.Same(tex, m.mainTexture);
        Assert.True(m.isTransparent);
        Assert.True(m.HasProperty("_SecondTex") && m.HasProperty("_Glossiness") && !m.HasProperty("_Unknown"));
        // A missing float reads as 0 rather than throwing, so HasProperty is the way to tell
        // "unset" from "zero".
        Assert.Equal(0f, m.GetFloat("_Unknown"));

        var copy = new Material(m);
        copy.SetFloat("_Glossiness", 0.1f);
        copy.SetColor("_Tint2", Color.black);
        copy.color = Color.white;
        Assert.Equal(0.7f, m.GetFloat("_Glossiness"));
        Assert.Equal(Color.cyan, m.GetColor("_Tint2"));
        // Numbers and colours are copied by value, but the texture itself is shared between the
        // two materials.
        Assert.Same(second, copy.GetTexture("_SecondTex"));
        // Transparency follows the current colour: white has alpha 1, so the copy falls back to
        // the opaque queue although its source was transparent.
        Assert.False(copy.isTransparent);
        Assert.Equal(Material.GeometryQueue, copy.renderQueue);
    }
}
