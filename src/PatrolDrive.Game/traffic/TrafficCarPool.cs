using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The town cars a traffic manager has made, kept for the next spawn instead of destroyed. A car that leaves play
/// is parked: far under the map, its behaviours, renderers and gravity off, its body asleep, so it stays in the
/// physics world (taking it out and putting it back would make its bodies and shapes anew) and costs next to
/// nothing. A spawn takes a parked car of the chosen template and puts it back as a fresh copy would start: at the
/// spawn, at rest, with its template's settings, its fade, drive and AI state reset, and every Start run again
/// before its first step. Only when no car of that template is parked is a new one made. The pool is filled when
/// the map loads (<see cref="Fill"/>), so a drive makes no cars.
/// </summary>
public sealed class TrafficCarPool
{
    /// <summary>Where the parked cars stand: a grid far below every map, wide enough that no two touch.</summary>
    static readonly Vector3 ParkingOrigin = new(-6000f, -4000f, -6000f);
    const float ParkingSpacing = 40f;
    const int ParkingRow = 64;
    const string ParkedTag = "Untagged";

    /// <summary>One car of the pool: what it is made of, gathered once when it was made.</summary>
    sealed class Kept
    {
        public GameObject car, template;
        public int slot;
        public bool parked;
        /// <summary>The car's behaviours (its checker's too) and whether each is on in its template.</summary>
        public Behaviour[] behaviours;
        public bool[] onInTemplate;
        public Behaviour[] templateBehaviours;
        public Renderer[] renderers;
        /// <summary>The shared materials each renderer had when made: a fade gives a renderer its own copies.</summary>
        public Material[][] materials;
        public Rigidbody body;
        public Transform checker;
        public Rigidbody checkerBody;
        public FollowCar follow;
        public AudioSource[] sounds;
        public string tag;
        /// <summary>Its renderers have their own copies of their materials (made at the fill), so it can be repainted.</summary>
        public bool ownMaterials;
    }

    /// <summary>
    /// Templates built alike (the same meshes on the same parts, as the colours of one model are): a spawn of one
    /// that finds none of its own parked takes a parked one of another and repaints it.
    /// </summary>
    readonly Dictionary<GameObject, GameObject[]> alike = new(ReferenceEqualityComparer.Instance);

    sealed class Switch { public bool off; }

    /// <summary>
    /// Set to make and destroy every car as the traffic did before it kept them (for comparing the two; read when
    /// the map loads and at each spawn).
    /// </summary>
    public static bool Off { get => RuntimeState<Switch>.Current.off; set => RuntimeState<Switch>.Current.off = value; }

    readonly Dictionary<GameObject, Stack<Kept>> parked = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Kept> byCar = new(ReferenceEqualityComparer.Instance);
    int slots;

    /// <summary>Cars made by the pool (at the fill and on a spawn that found none of its template parked).</summary>
    public int Made { get; private set; }
    /// <summary>Spawns that took a parked car.</summary>
    public int Reused { get; private set; }
    /// <summary>Cars standing parked now.</summary>
    public int ParkedCount { get; private set; }

    /// <summary>
    /// How many cars of each template the fill makes for up to <paramref name="maxCount"/> cars drawn from
    /// <paramref name="templates"/> templates: twice the share of each (at least two), so that a template drawn
    /// more often than its share rarely finds none parked (a miss makes one more car, kept from then on).
    /// </summary>
    public static int PerTemplate(int maxCount, int templates)
        => templates <= 0 || maxCount <= 0 ? 0 : Math.Max(2, (2 * maxCount + templates - 1) / templates);

    /// <summary>Makes <paramref name="perTemplate"/> parked cars of every template (at map load).</summary>
    public void Fill(GameObject[] templates, int perTemplate)
    {
        if (Off) return;
        foreach (var t in templates)
            if (t != null) alike[t] = Array.FindAll(templates, o => o != null && o != t && BuiltAlike(t, o));
        // Every stack can hold every car: a car repainted to another template of its model goes back to that one's.
        int all = slots + templates.Length * perTemplate;
        foreach (var template in templates)
            if (template != null) Stack(template).EnsureCapacity(all);
        foreach (var template in templates)
        {
            if (template == null) continue;
            for (int i = 0; i < perTemplate; i++)
            {
                var k = Make(template, ParkingSpot(slots), Quaternion.Identity);
                // The fade gives each renderer its own copies of its materials the first time: made here, at load.
                foreach (var r in k.renderers) if (r != null) _ = r.materials;
                k.ownMaterials = true;
                TemplateOf(template).counterparts ??= k.templateBehaviours;
                foreach (var b in k.behaviours) if (b is LaneCar lane) lane.PrepareTarget();
                Park(k);
                Stack(template).Push(k);
                ParkedCount++;
            }
        }
    }

    /// <summary>A car of <paramref name="template"/> at the pose given, in play: a parked one put back, or a new one.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        // In a mission a car gets the knock-away of a fresh copy, which stays with it; such cars are never kept.
        if (LigtoFastTraffic.inMission || Off) return EngineObject.Instantiate(template, position, rotation);
        if (parked.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var k = stack.Pop();
            ParkedCount--;
            Reused++;
            Unpark(k, position, rotation);
            return k.car;
        }
        if (alike.TryGetValue(template, out var others))
            foreach (var other in others)
                if (parked.TryGetValue(other, out var near) && near.Count > 0 && near.Peek().ownMaterials)
                {
                    var k = near.Pop();
                    ParkedCount--;
                    Reused++;
                    Repaint(k, template);
                    Unpark(k, position, rotation);
                    return k.car;
                }
        Log.Debug($"traffic pool: no {template.name} parked, nor one built alike: one more is made ({Made + 1} in all)");
        return Make(template, position, rotation).car;
    }

    /// <summary>
    /// Parks a car the pool made (true), to be taken again; false for a car it cannot keep (not its own, or knocked
    /// away in a mission), which the caller destroys as before.
    /// </summary>
    public bool Keep(GameObject car)
    {
        if (car == null || !byCar.TryGetValue(car, out var k) || k.parked) return false;
        if (car.GetComponent<DumpAway>() != null) { byCar.Remove(car); return false; }
        Park(k);
        Stack(k.template).Push(k);
        ParkedCount++;
        return true;
    }

    /// <summary>True when <paramref name="car"/> is one of the pool's cars standing parked.</summary>
    public bool IsParked(GameObject car) => car != null && byCar.TryGetValue(car, out var k) && k.parked;

    Stack<Kept> Stack(GameObject template)
    {
        if (!parked.TryGetValue(template, out var s)) parked[template] = s = new Stack<Kept>(8);
        return s;
    }

    static Vector3 ParkingSpot(int slot)
        => ParkingOrigin + new Vector3(slot % ParkingRow * ParkingSpacing, 0f, slot / ParkingRow * ParkingSpacing);

    Kept Make(GameObject template, Vector3 position, Quaternion rotation)
    {
        var car = EngineObject.Instantiate(template, position, rotation);
        car.SetActive(true);
        // The checker leaves the car's hierarchy in its Awake (which has run unless the map is being built).
        var list = new List<Behaviour>(car.GetComponentsInChildren<Behaviour>(true));
        if (!list.Exists(b => b is FollowCar) && AIChecker.CheckerOf(car) is { } away) list.AddRange(away.GetComponents<Behaviour>());
        var behaviours = list.ToArray();
        var k = new Kept
        {
            car = car,
            template = template,
            slot = slots++,
            behaviours = behaviours,
            templateBehaviours = Counterparts(behaviours, TemplateOf(template).behaviours),
            onInTemplate = new bool[behaviours.Length],
            renderers = car.GetComponentsInChildren<Renderer>(true),
            body = car.GetComponent<Rigidbody>(),
            sounds = car.GetComponentsInChildren<AudioSource>(true),
            tag = car.tag,
        };
        for (int i = 0; i < behaviours.Length; i++) k.onInTemplate[i] = behaviours[i].enabled;
        k.materials = new Material[k.renderers.Length][];
        for (int i = 0; i < k.renderers.Length; i++) k.materials[i] = (Material[])k.renderers[i].sharedMaterials.Clone();
        foreach (var b in behaviours)
            if (b is FollowCar f) { k.follow = f; k.checker = f.transform; k.checkerBody = f.GetComponent<Rigidbody>(); }
        byCar[car] = k;
        Made++;
        return k;
    }

    /// <summary>The same meshes on the same parts, and the same behaviours.</summary>
    static bool BuiltAlike(GameObject a, GameObject b)
    {
        var ra = a.GetComponentsInChildren<Renderer>(true);
        var rb = b.GetComponentsInChildren<Renderer>(true);
        if (ra.Length != rb.Length) return false;
        for (int i = 0; i < ra.Length; i++)
        {
            var ma = ra[i].GetComponent<MeshFilter>()?.sharedMesh;
            var mb = rb[i].GetComponent<MeshFilter>()?.sharedMesh;
            if (!ReferenceEquals(ma, mb) || ra[i].sharedMaterials.Length != rb[i].sharedMaterials.Length) return false;
        }
        var ba = a.GetComponentsInChildren<Behaviour>(true);
        var bb = b.GetComponentsInChildren<Behaviour>(true);
        if (ba.Length != bb.Length) return false;
        for (int i = 0; i < ba.Length; i++) if (ba[i].GetType() != bb[i].GetType()) return false;
        return true;
    }

    /// <summary>Makes a parked car one of <paramref name="template"/>: its materials' colours and settings come from it from now on.</summary>
    void Repaint(Kept k, GameObject template)
    {
        k.template = template;
        var info = TemplateOf(template);
        // Cars built alike list their behaviours alike: the counterparts found for the template's first car fit.
        k.templateBehaviours = info.counterparts ?? Counterparts(k.behaviours, info.behaviours);
        for (int i = 0; i < k.renderers.Length && i < info.renderers.Length; i++)
        {
            var shared = info.renderers[i].sharedMaterials;
            for (int m = 0; m < k.materials[i].Length && m < shared.Length; m++) k.materials[i][m] = shared[m];
        }
    }

    /// <summary>A template's behaviours and renderers, gathered once.</summary>
    sealed class TemplateParts { public Behaviour[] behaviours, counterparts; public Renderer[] renderers; }
    readonly Dictionary<GameObject, TemplateParts> templateParts = new(ReferenceEqualityComparer.Instance);

    TemplateParts TemplateOf(GameObject template)
    {
        if (!templateParts.TryGetValue(template, out var p))
            templateParts[template] = p = new TemplateParts { behaviours = template.GetComponentsInChildren<Behaviour>(true), renderers = template.GetComponentsInChildren<Renderer>(true) };
        return p;
    }

    /// <summary>For each of a copy's behaviours the template's of the same class and rank among that class (null if none).</summary>
    static Behaviour[] Counterparts(Behaviour[] copy, Behaviour[] template)
    {
        var result = new Behaviour[copy.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            var type = copy[i].GetType();
            int rank = 0;
            for (int j = 0; j < i; j++) if (copy[j].GetType() == type) rank++;
            foreach (var t in template)
                if (t.GetType() == type && rank-- == 0) { result[i] = t; break; }
        }
        return result;
    }

    /// <summary>Out of play: behaviours, drawing and sound off, the car and its checker at its parking spot, asleep.</summary>
    void Park(Kept k)
    {
        k.parked = true;
        foreach (var b in k.behaviours) if (b != null && !b.IsDestroyed) b.enabled = false;
        foreach (var r in k.renderers) if (r != null) r.enabled = false;
        foreach (var s in k.sounds) if (s != null) s.Stop();
        k.car.tag = ParkedTag;
        var spot = ParkingSpot(k.slot);
        if (k.body != null)
        {
            k.body.useGravity = false;
            k.body.velocity = Vector3.Zero;
            k.body.angularVelocity = Vector3.Zero;
            k.body.position = spot;
            k.body.rotation = Quaternion.Identity;
            k.body.Sleep();
        }
        else k.car.transform.SetPositionAndRotation(spot, Quaternion.Identity);
        PlaceChecker(k);
    }

    void Unpark(Kept k, Vector3 position, Quaternion rotation)
    {
        k.parked = false;
        var car = k.car;
        car.tag = k.tag;
        if (k.body != null)
        {
            k.body.position = position;
            k.body.rotation = rotation;
            k.body.velocity = Vector3.Zero;
            k.body.angularVelocity = Vector3.Zero;
            k.body.useGravity = true;
        }
        else car.transform.SetPositionAndRotation(position, rotation);
        PlaceChecker(k);
        for (int i = 0; i < k.renderers.Length; i++)
        {
            var r = k.renderers[i];
            if (r == null) continue;
            r.enabled = true;
            // A fade left this renderer's own copies at some alpha: back to the colours of the shared ones.
            var now = r.sharedMaterials;
            var was = k.materials[i];
            for (int m = 0; m < now.Length && m < was.Length; m++)
                if (now[m] != null && was[m] != null && !ReferenceEquals(now[m], was[m])) now[m].color = was[m].color;
        }
        ResetState(k);
        // On as in the template, then Start again before the first step, as a new copy would.
        for (int i = 0; i < k.behaviours.Length; i++)
        {
            var b = k.behaviours[i];
            if (b == null || b.IsDestroyed || !k.onInTemplate[i]) continue;
            b.enabled = true;
            b.StartAgain();
        }
    }

    /// <summary>Every per-life value of the car's parts back to its template's (or a fresh copy's) value.</summary>
    void ResetState(Kept k)
    {
        for (int i = 0; i < k.behaviours.Length; i++)
        {
            var template = k.templateBehaviours?[i];
            switch (k.behaviours[i])
            {
                case PoliceCarController c: c.ResetDrive(); break;
                case CarAIControl a: a.ResetDrive(template as CarAIControl); break;
                case TrafficCar t: t.ResetForReuse(template as TrafficCar); break;
                case InstDestroyTraffic d: d.ResetForReuse(template as InstDestroyTraffic); break;
                case LaneCar l: l.ResetForReuse(template as LaneCar); break;
                case AIChecker c: c.ResetForReuse(); break;
                case shaderAlpha f: f.ResetForReuse(template as shaderAlpha); break;
            }
        }
    }

    /// <summary>The checker rides on its own body where its car has it.</summary>
    static void PlaceChecker(Kept k)
    {
        if (k.checker == null || k.follow == null || k.follow.car == null) return;
        var car = k.follow.car;
        var at = car.TransformPoint(k.follow.offset);
        var rot = car.rotation * k.follow.turn;
        if (k.checkerBody != null) { k.checkerBody.position = at; k.checkerBody.rotation = rot; }
        else k.checker.SetPositionAndRotation(at, rot);
    }
}
