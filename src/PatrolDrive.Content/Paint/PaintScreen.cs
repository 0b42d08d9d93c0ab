using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Paint;

/// <summary>
/// The garage's paint screen and its paint button. The button shows beside a car's prompt and opens the screen
/// for that car: the orbit camera circles it, the colour wheel and the mode panel (decal, paint, repaint with their
/// sliders and the decal chooser) sit at the sides, undo, restore default and save at the bottom. The canvas rig
/// lives far below the hall and runs only while the screen is open; the paint screen controller stays in the
/// garage the whole time, so the stored paint jobs are on the cars from the first frame.
/// </summary>
public static class PaintScreen
{
    /// <summary>The garage bodies are on this layer, so the pointer ray sees the car and nothing of the hall.</summary>
    public const int BodyLayer = 29;
    const float ToolX = -170f;

    public static ImageSaver Build(Transform uiRoot, GameObject hud, GameObject prompt, GameObject walk, Camera walkCam)
    {
        LayerMask.SetLayerName(PaintCanvasRig.CanvasLayer, "PaintCanvas");
        LayerMask.SetLayerName(PaintCanvasRig.FoldLayer, "PaintFold");
        LayerMask.SetLayerName(BodyLayer, "PaintBody");
        int n = Scenes.GarageBackdrop.CarCount;
        var bodies = new Renderer[n];
        var solids = new GameObject[n];
        var liveries = new Texture2D[n];
        for (int i = 0; i < n; i++)
        {
            var car = GameObject.Find("ParkedCars/Parked" + i);
            var body = car?.transform.Find("Body")?.gameObject;
            if (body == null) { Log.Error($"paint screen: garage car {i} has no body to paint"); continue; }
            body.layer = BodyLayer;
            // The pointer's hit test needs a body's triangles only while that car is painted: the collider is switched
            // on when the paint screen opens for it, so the garage's first frame does not build all eleven.
            var hitShape = body.AddComponent<MeshCollider>();
            hitShape.sharedMesh = body.GetComponent<MeshFilter>().sharedMesh;
            hitShape.enabled = false;
            bodies[i] = body.GetComponent<MeshRenderer>();
            solids[i] = car.transform.Find("Solid")?.gameObject;
            liveries[i] = CarLiveries.Texture(i);
        }

        // The world side: the canvas, the paint camera, the painter and the colour swatch, on only while painting.
        var rig = new GameObject("PaintRig");
        var canvasRig = PaintCanvasRig.Build(rig.transform, liveries[0]);
        var camGo = new GameObject("PaintCamera", rig.transform);
        var paintCam = camGo.AddComponent<Camera>(c => { c.farClipPlane = 300f; c.nearClipPlane = 0.1f; c.fieldOfView = 50f; c.cullingMask = ~(1 << PaintCanvasRig.CanvasLayer | 1 << PaintCanvasRig.FoldLayer); c.enabled = false; });
        var swatchGo = new GameObject("ColourSwatch", rig.transform);
        var swatch = swatchGo.AddComponent<MeshRenderer>();
        swatch.sharedMaterial = new Material("paint-swatch") { color = UiKit.Police };
        swatch.enabled = false;
        swatchGo.AddComponent<SelectColor>(s => s.cubion = swatch);

        var saverGo = new GameObject("PaintScreen");
        var decals = PaintCanvasRig.DecalTemplates();
        var painterGo = new GameObject("TexturePainter", rig.transform);

        // The screen side.
        var panel = UiKit.Fill(uiRoot, "PaintPanel");
        var p = panel.transform;
        panel.AddComponent<ShowWhileActive>(s => s.target = rig);

        var undo = UiKit.Button(p, "Undo", PaintTexts.UndoZh, PaintTexts.UndoEn, UiKit.Bottom, new Vector2(-250, 50), new Vector2(200, 64), UiKit.Amber, null, "", 26, UiKit.Ink);
        var restore = UiKit.Button(p, "Restore", PaintTexts.RestoreZh, PaintTexts.RestoreEn, UiKit.Bottom, new Vector2(0, 50), new Vector2(240, 64), new Color(0.45f, 0.5f, 0.6f), null, "");
        var save = UiKit.Button(p, "Save", PaintTexts.SaveZh, PaintTexts.SaveEn, UiKit.Bottom, new Vector2(250, 50), new Vector2(200, 64), UiKit.Teal, null, "");
        undo.gameObject.SetActive(false);
        var hint = UiKit.Element(p, "Hint", UiKit.Bottom, new Vector2(0, 106), new Vector2(900, 30));
        UiKit.SetLabel(hint, PaintTexts.HintZh, PaintTexts.HintEn, 18, new Color(1, 1, 1, 0.85f));

        // The mode bar: the label with the arrows, and a tab per tool.
        var bar = UiKit.Panel(p, "ModeBar", UiKit.TopLeft, new Vector2(230, -50), new Vector2(420, 64));
        var labelGo = UiKit.Element(bar.transform, "ModeLabel", UiKit.Centre, Vector2.Zero, new Vector2(280, 56));
        // A light outline keeps the purple of the decal tool readable on the dark bar.
        var modeLabel = labelGo.AddComponent<Text>(t =>
        {
            t.fontSize = 28; t.fontStyle = FontStyle.Bold; t.color = Color.white; t.alignment = TextAnchor.MiddleCenter; t.richText = true; t.raycastTarget = false;
            t.effect = TextEffect.Outline; t.effectColor = new Color(1, 1, 1, 0.55f); t.effectDistance = new Vector2(1.2f, -1.2f);
        });
        var prev = UiKit.Button(bar.transform, "PrevMode", "<", "<", UiKit.Left, new Vector2(34, 0), new Vector2(52, 52), UiKit.Police, null, "", 28);
        var next = UiKit.Button(bar.transform, "NextMode", ">", ">", UiKit.Right, new Vector2(-34, 0), new Vector2(52, 52), UiKit.Police, null, "", 28);
        var decalTab = UiKit.Button(p, "DecalTab", PaintTexts.DecalTabZh, PaintTexts.DecalTabEn, UiKit.TopLeft, new Vector2(90, -120), new Vector2(136, 52), Color.FromHex(0x7A4FC4), null, "", 22);
        var paintTab = UiKit.Button(p, "PaintTab", PaintTexts.PaintTabZh, PaintTexts.PaintTabEn, UiKit.TopLeft, new Vector2(230, -120), new Vector2(136, 52), Color.FromHex(0xE07A20), null, "", 22);
        var repaintTab = UiKit.Button(p, "RepaintTab", PaintTexts.RepaintTabZh, PaintTexts.RepaintTabEn, UiKit.TopLeft, new Vector2(370, -120), new Vector2(136, 52), new Color(0.55f, 0.58f, 0.64f), null, "", 22);

        // The colour wheel with its brightness slider and the chosen colour.
        var colourPanel = UiKit.Panel(p, "ColourPanel", UiKit.Left, new Vector2(140, -40), new Vector2(250, 340));
        var cp = colourPanel.transform;
        var colourTitle = UiKit.Element(cp, "Title", UiKit.Top, new Vector2(0, -24), new Vector2(230, 30));
        UiKit.SetLabel(colourTitle, PaintTexts.ColourZh, PaintTexts.ColourEn, 22, UiKit.Amber);
        var wheelGo = UiKit.Element(cp, "ColourWheel", UiKit.Top, new Vector2(0, -150), new Vector2(200, 200));
        UiKit.AddImage(wheelGo, PaintDecals.Wheel, Color.white, raycast: true);
        var marker = UiKit.Element(wheelGo.transform, "Marker", UiKit.Centre, Vector2.Zero, new Vector2(22, 22));
        UiKit.AddImage(marker, ContentTextures.RoundButtonSprite, new Color(1, 1, 1, 0.9f));
        var brightness = Slider(cp, "Brightness", UiKit.Bottom, new Vector2(-20, 62), 180, 0.15f, 1f, 1f);
        var chosen = UiKit.Element(cp, "Chosen", UiKit.Bottom, new Vector2(96, 62), new Vector2(34, 34));
        var chosenImage = UiKit.AddImage(chosen, ContentTextures.RoundButtonSprite, Color.white);
        var brightLabel = UiKit.Element(cp, "BrightnessLabel", UiKit.Bottom, new Vector2(0, 26), new Vector2(230, 26));
        UiKit.SetLabel(brightLabel, PaintTexts.BrightnessZh, PaintTexts.BrightnessEn, 18, Color.white);
        var wheel = wheelGo.AddComponent<ColourWheel>(w => { w.swatch = swatch; w.brightness = brightness; w.marker = marker.GetComponent<RectTransform>(); w.hue = 0.6f; w.saturation = 0.75f; });
        brightness.onValueChanged.AddPersistent(wheel, nameof(ColourWheel.Apply));
        chosen.AddComponent<repaintColor>(r => r.img = chosenImage);

        // The tools: the decal chooser, the brush, the repaint.
        var decalPack = UiKit.Panel(p, "DecalPanel", UiKit.Right, new Vector2(ToolX, 10), new Vector2(310, 470));
        var dp = decalPack.transform;
        var decalTitle = UiKit.Element(dp, "Title", UiKit.Top, new Vector2(0, -22), new Vector2(290, 30));
        UiKit.SetLabel(decalTitle, PaintTexts.DecalsZh, PaintTexts.DecalsEn, 22, UiKit.Amber);
        var previewFrame = UiKit.Element(dp, "Preview", UiKit.Top, new Vector2(0, -92), new Vector2(120, 96));
        var preview = UiKit.AddImage(previewFrame, decals.Count > 0 ? decals[0].GetComponent<SpriteRenderer>().sprite : null, Color.white);
        preview.preserveAspect = true;
        var prevDecal = UiKit.Button(dp, "PrevDecal", "<", "<", UiKit.Top, new Vector2(-110, -92), new Vector2(48, 60), UiKit.Police, null, "", 26);
        var nextDecal = UiKit.Button(dp, "NextDecal", ">", ">", UiKit.Top, new Vector2(110, -92), new Vector2(48, 60), UiKit.Police, null, "", 26);
        var grid = UiKit.Element(dp, "Choices", UiKit.Top, new Vector2(0, -245), new Vector2(290, 200));
        var decalSize = Slider(dp, "DecalSize", UiKit.Bottom, new Vector2(44, 96), 190, 0.3f, 2.5f, 1f);
        Caption(dp, "DecalSizeLabel", PaintTexts.SizeZh, PaintTexts.SizeEn, new Vector2(-100, 96));
        var rotation = Slider(dp, "Rotation", UiKit.Bottom, new Vector2(44, 44), 190, -180f, 180f, 0f);
        Caption(dp, "RotationLabel", PaintTexts.RotationZh, PaintTexts.RotationEn, new Vector2(-100, 44));

        var brushPack = UiKit.Panel(p, "BrushPanel", UiKit.Right, new Vector2(ToolX, 120), new Vector2(310, 150));
        var bp = brushPack.transform;
        var brushTitle = UiKit.Element(bp, "Title", UiKit.Top, new Vector2(0, -26), new Vector2(290, 30));
        UiKit.SetLabel(brushTitle, PaintTexts.BrushZh, PaintTexts.BrushEn, 20, UiKit.Amber);
        var brushSize = Slider(bp, "BrushSize", UiKit.Bottom, new Vector2(44, 50), 190, 0.4f, 4f, 1.5f);
        Caption(bp, "BrushSizeLabel", PaintTexts.SizeZh, PaintTexts.SizeEn, new Vector2(-100, 50));

        var repaintPack = UiKit.Panel(p, "RepaintPanel", UiKit.Right, new Vector2(ToolX, 120), new Vector2(310, 150));
        var rp = repaintPack.transform;
        // Two lines in English: tall enough for both.
        var repaintTitle = UiKit.Element(rp, "Title", UiKit.Top, new Vector2(0, -30), new Vector2(290, 50));
        UiKit.SetLabel(repaintTitle, PaintTexts.RepaintZh, PaintTexts.RepaintEn, 18, UiKit.Amber);
        var repaintButton = UiKit.Button(rp, "RepaintButton", PaintTexts.RepaintTabZh, PaintTexts.RepaintTabEn, UiKit.Bottom, new Vector2(0, 48), new Vector2(220, 60), UiKit.Red, null, "");

        // The components, wired as the scene's data.
        var saver = saverGo.AddComponent<ImageSaver>(s =>
        {
            s.mesho = canvasRig.Base; s.drawTexture = canvasRig.Texture; s.cars = bodies; s.ids = new int[n];
            s.clearimg = liveries; s.loadText = (Texture2D[])liveries.Clone(); s.colChecks = solids;
            s.allPaint = panel; s.thirdPerson = hud; s.playerCam = walkCam; s.paintCam = paintCam; s.resetButton = undo.gameObject; s.walker = walk;
            // Paint jobs stored before this version of the paint screen are dropped once.
            s.wipeOldSaves = true;
        });
        var painter = painterGo.AddComponent<TexturePainter>(t =>
        {
            t.brushCursor = canvasRig.Cursor; t.brushContainer = canvasRig.Container; t.sceneCamera = paintCam; t.canvasCam = canvasRig.Camera;
            t.canvasTexture = canvasRig.Texture; t.baseMaterial = canvasRig.Base; t.foldCam = canvasRig.FoldCamera; t.foldTexture = canvasRig.FoldTexture; t.foldLayer = PaintCanvasRig.FoldLayer; t.cursorPaint = PaintDecals.Brush; t.decals = decals;
            t.sizeIMG = PaintDecals.All.Select(d => d.PreviewScale).ToList(); t.img = preview; t.imageSaver = saver; t.raycastMask = 1 << BodyLayer;
            t.paintRegions = PaintCanvasRig.BodyRegions();
        });
        saver.painter = painter;
        camGo.AddComponent<PaintOrbitCamera>(o =>
        {
            o.saver = saver;
            // Each car is first seen from the middle of the hall, nose and side at once.
            o.faceTowards = new Vector3(0, 0, (Scenes.GarageBackdrop.Back + Scenes.GarageBackdrop.Front) / 2f);
            // The neighbours' noses are at most half a car's length ahead of their centres, level with this car's.
            o.frontClearance = CarUvLayout.HalfLength + 0.4f;
            o.obstacleMask = Physics.DefaultRaycastLayers & ~(1 << BodyLayer) & ~(1 << PaintCanvasRig.CanvasLayer) & ~(1 << PaintCanvasRig.FoldLayer);
        });
        var modes = panel.AddComponent<GUIManager>(g =>
        {
            g.guiTextMode = modeLabel; g.sizePoint = brushSize; g.sizeDecal = decalSize; g.rotation = rotation; g.painter = painter;
            g.packDecal = new() { decalPack }; g.packPaint = new() { brushPack }; g.packRepainter = new() { repaintPack };
        });
        for (int i = 0; i < decals.Count; i++)
        {
            int col = i % 5, row = i / 5;
            var cell = UiKit.Element(grid.transform, "Decal" + i, UiKit.TopLeft, new Vector2(29 + col * 58, -29 - row * 62), new Vector2(54, 54));
            var face = UiKit.AddImage(cell, ContentTextures.ButtonSprite, new Color(1, 1, 1, 0.18f), sliced: true, raycast: true);
            var pic = UiKit.Fill(cell.transform, "Picture", 5f);
            UiKit.AddImage(pic, decals[i].GetComponent<SpriteRenderer>().sprite, Color.white).preserveAspect = true;
            var choice = cell.AddComponent<DecalChoice>(d => { d.painter = painter; d.index = i; });
            cell.AddComponent<Button>(b => { b.targetGraphic = face; b.onClick.AddPersistent(choice, nameof(DecalChoice.Choose)); });
        }

        undo.onClick.AddPersistent(saver, nameof(ImageSaver.clean));
        restore.onClick.AddPersistent(saver, nameof(ImageSaver.RestoreDefeault));
        save.onClick.AddPersistent(saver, nameof(ImageSaver.savePaint));
        repaintButton.onClick.AddPersistent(saver, nameof(ImageSaver.RepaintCar));
        prev.onClick.AddPersistent(modes, nameof(GUIManager.prevMode));
        next.onClick.AddPersistent(modes, nameof(GUIManager.nextMode));
        decalTab.onClick.AddPersistent(modes, nameof(GUIManager.decalMode));
        paintTab.onClick.AddPersistent(modes, nameof(GUIManager.paintMode));
        repaintTab.onClick.AddPersistent(modes, nameof(GUIManager.repainterMode));
        prevDecal.onClick.AddPersistent(painter, nameof(TexturePainter.prevDecal));
        nextDecal.onClick.AddPersistent(painter, nameof(TexturePainter.nextDecal));
        brushSize.onValueChanged.AddPersistent(modes, nameof(GUIManager.UpdateSizeSlider));
        decalSize.onValueChanged.AddPersistent(modes, nameof(GUIManager.UpdateSizeSlider));
        rotation.onValueChanged.AddPersistent(modes, nameof(GUIManager.UpdateRotationSlider));
        panel.SetActive(false);
        rig.SetActive(false);

        // The paint button beside a car's prompt, with its pulsing ring until it has been used once.
        // The ring sits behind the button, in the hud, and glows only while the button shows.
        var ringGo = UiKit.Element(hud.transform, "PaintHint", UiKit.Top, new Vector2(0, -150), new Vector2(236, 96));
        var ring = UiKit.AddImage(ringGo, ContentTextures.ButtonSprite, new Color(1f, 0.85f, 0.3f, 0f), sliced: true);
        var button = UiKit.Button(hud.transform, "PaintButton", PaintTexts.PaintButtonZh, PaintTexts.PaintButtonEn, UiKit.Top, new Vector2(0, -150), new Vector2(200, 62), Color.FromHex(0xE07A20), null, "", 28);
        ringGo.AddComponent<AnimaPaint>(a => { a.img = ring; a.colr = new Color(1f, 0.85f, 0.3f, 0f); a.paint = button.gameObject; a.speedClick = 1.6f; });
        var zone = walk.GetComponentsInChildren<checkCar>(true).FirstOrDefault();
        if (zone == null) Log.Error("paint screen: the garage walk has no car zone to open the paint screen from");
        else
        {
            zone.painter = saver;
            zone.painto = ringGo;
            button.onClick.AddPersistent(zone, nameof(checkCar.goPaint));
        }
        var garageCamera = walkCam != null ? walkCam.GetComponent<Packages.OrbitFollowCamera>() : null;
        saverGo.AddComponent<PaintButtonSwitch>(s => { s.prompt = prompt; s.button = button.gameObject; s.paintScreen = panel; s.garageCamera = garageCamera; });
        button.gameObject.SetActive(false);
        return saver;
    }

    /// <summary>Lists what the paint screen draws, so it goes to the GPU with the garage.</summary>
    public static void AddTo(GpuUploadList list)
    {
        PaintDecals.AddTo(list);
        list.Add(PaintCanvasRig.GarageQuad);
    }

    static void Caption(Transform parent, string name, string zh, string en, Vector2 pos)
    {
        var go = UiKit.Element(parent, name, UiKit.Bottom, pos, new Vector2(96, 30));
        UiKit.SetLabel(go, zh, en, 18, Color.white);
    }

    static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, float width, float min, float max, float value)
        => UiKit.Slider(parent, name, anchor, pos, width, 30, 32, new Color(1, 1, 1, 0.25f), min, max, value);
}
