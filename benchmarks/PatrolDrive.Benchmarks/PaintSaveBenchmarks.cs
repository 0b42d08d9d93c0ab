using BenchmarkDotNet.Attributes;
using PatrolDrive.Content.Paint;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// The paint screen's save of a 1024 × 1024 body texture, step by step: reading the canvas back into a 24-bit
/// texture (headless, so the software compositor draws the canvas base and 200 dabs first; the window reads the
/// GPU's picture instead), encoding it as PNG, then as Base64, and writing it to a real SQLite preference store with
/// its flush. <see cref="WholeSave"/> is all of it in a row, as a player's save does.
/// </summary>
[MemoryDiagnoser]
public class PaintSaveBenchmarks
{
    const int Side = 1024;
    Runtime runtime;
    PaintCanvasRig.Rig rig;
    Texture2D baked;
    byte[] png;
    string text, otherText;
    int writes;
    string folder;
    PreferenceStore store;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "patroldrive-bench-paint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        runtime = new Runtime();
        Runtime.Current = runtime;
        store = PreferenceStore.Open(Path.Combine(folder, "prefs.db"));
        Prefs.Store = store;
        var livery = Content.Cars.CarLiveries.Texture(3);
        runtime.RegisterScene(new SceneDefinition(0, "canvas", _ =>
        {
            rig = PaintCanvasRig.Build(null, livery, Side, Side);
            // A stroke of 200 dabs across the body, as a player's long stroke leaves it.
            var brush = Resources.Load<GameObject>(TexturePainter.BrushResource);
            for (int i = 0; i < 200; i++)
            {
                var dab = EngineObject.Instantiate(brush);
                dab.transform.SetParent(rig.Container, false);
                dab.transform.localPosition = new System.Numerics.Vector3(-0.45f + i * 0.0045f, 0.2f * MathF.Sin(i * 0.05f), -i * TexturePainter.DepthStep);
                dab.transform.localScale = new System.Numerics.Vector3(2f);
                dab.GetComponent<SpriteRenderer>().color = Color.red;
            }
        }));
        runtime.LoadSceneNow(0);
        runtime.Frame(1f / 60f);
        baked = Bake();
        png = baked.EncodeToPNG();
        text = ImageCodec.ToBase64(png);
        // A store skips a write of the value it holds; two texts of the same size take turns.
        otherText = text.Substring(1) + "A";
        Console.WriteLine($"// canvas {Side}x{Side}: PNG {png.Length / 1024} KiB, Base64 {text.Length / 1024} KiB");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    Texture2D Bake()
    {
        RenderTexture.active = rig.Texture;
        var t = new Texture2D(Side, Side, TextureFormat.RGB24, false);
        t.ReadPixels(new Rect(0, 0, Side, Side), 0, 0);
        t.Apply();
        RenderTexture.active = null;
        return t;
    }

    [Benchmark] public Texture2D BakeHeadless() => Bake();
    [Benchmark] public byte[] EncodePng() => baked.EncodeToPNG();
    [Benchmark(Baseline = true)] public string EncodeBase64() => ImageCodec.ToBase64(png);

    [Benchmark]
    public void StoreWriteAndFlush()
    {
        Prefs.SetString("car3", (writes++ & 1) == 0 ? text : otherText);
        Prefs.Save();
    }

    [Benchmark]
    public void WholeSave()
    {
        var t = Bake();
        StoredCarTexture.Write("car3", t);
        Prefs.SetInt("car3save", 1);
    }

    /// <summary>The save without the canvas draw that only a headless run pays (the window reads the GPU's picture).</summary>
    [Benchmark]
    public void SaveOfABakedTexture()
    {
        StoredCarTexture.Write("car3", baked);
        Prefs.SetInt("car3save", 1);
    }
}
