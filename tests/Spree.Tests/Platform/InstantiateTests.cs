/*
 * Tests how the engine copies a tree of scene objects, from a template or from an object already
 * in the scene. MakeCar builds a three-level template whose Holder component points into that
 * tree, out of it and at plain containers, so one copy shows which references are redirected,
 * which are kept and which containers are duplicated. Probe components write down the hooks they
 * receive with the frame count, which shows when a copy wakes and that a template stays silent.
 * Each test creates its own engine, so frame counts start afresh.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public class InstantiateTests
{
    [Fact]
    public void ACopyClonesTheWholeTreeWithItsComponentsAndPlacesItsRoot()
    {
        Engine engine = TestEngine.Create();
        (SceneObject template, _) = MakeCar(engine);

        SceneObject copy = engine.Instantiate(template, new Vector3(5, 0, 0), MathX.Euler(0, 90, 0));

        Assert.NotSame(template, copy);
        Assert.Equal("car", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Null(copy.Node.Parent);
        Assert.Contains(copy, engine.Roots);
        // Find is asked one level at a time, because the nut hangs below the wheel and not
        // directly below the root.
        SceneObject wheel = copy.Node.Find("wheel")!.Object;
        SceneObject nut = wheel.Node.Find("nut")!.Object;
        Assert.NotSame(template.Node.Find("wheel")!.Object, wheel);
        Assert.Equal(new Vector3(1, 0, 2), wheel.Node.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), wheel.Node.LocalScale);
        // The quarter turn about y takes the wheel's local (1, 0, 2) to (2, 0, -1); adding the
        // root's (5, 0, 0) gives (7, 0, -1).
        Near.Assert(new Vector3(7, 0, -1), wheel.Node.Position);
        Assert.NotNull(copy.GetComponent<Holder>());
        Assert.Equal("wheel-probe", wheel.GetComponent<Probe>()!.Label);
        Assert.NotNull(nut.GetComponent<Probe>());
        Assert.True(copy.ActiveInHierarchy && nut.ActiveInHierarchy);
        Assert.Equal(7, copy.GetComponent<Holder>()!.Speed);
    }

    [Fact]
    public void ReferencesInsideTheCopyPointIntoTheCopyAndOutsideOnesStay()
    {
        Engine engine = TestEngine.Create();
        (SceneObject template, SceneObject outside) = MakeCar(engine);
        Holder original = template.GetComponent<Holder>()!;

        SceneObject copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Holder h = copy.GetComponent<Holder>()!;
        SceneObject wheel = copy.Node.Find("wheel")!.Object;

        Assert.Same(copy, h.Self);
        Assert.Same(wheel, h.Wheel);
        Assert.Same(wheel.Node, h.WheelNode);
        Assert.Same(wheel.GetComponent<Probe>(), h.WheelProbe);
        Assert.Same(outside, h.Outside);
        // Elements are redirected one by one, and an empty slot stays null in its place.
        Assert.Equal(new object?[] { wheel.GetComponent<Probe>(), null }, h.Probes);
        Assert.Equal(new[] { wheel, outside }, h.Objects);
        Assert.NotSame(original.Objects, h.Objects);
        // Redirecting has to finish before Awake runs, or Awake would still see the template's
        // wheel. The template's own flag stays false because its Awake does not run.
        Assert.True(h.AwakeSawOwnWheel);
        Assert.False(original.AwakeSawOwnWheel);
    }

    [Fact]
    public void ListsAndArraysOfValuesAreCopiedNotShared()
    {
        Engine engine = TestEngine.Create();
        (SceneObject template, _) = MakeCar(engine);
        Holder original = template.GetComponent<Holder>()!;
        Holder h = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;

        // Changing the copy and then reading the original would expose a shared container.
        h.Numbers.Add(4);
        h.Values[0] = 99;
        h.Lookup["b"] = 2;

        Assert.Equal(new[] { 1, 2, 3 }, original.Numbers);
        Assert.Equal(new[] { 1, 2, 3, 4 }, h.Numbers);
        Assert.Equal(new[] { 10, 20 }, original.Values);
        Assert.False(original.Lookup.ContainsKey("b"));
        Assert.Equal(1, h.Lookup["a"]);
    }

    [Fact]
    public void ACopyOfAnInactiveTemplateStaysInactiveUntilSwitchedOn()
    {
        Engine engine = TestEngine.Create();
        SceneObject template = engine.CreateTemplate("popup");
        var events = new List<string>();
        template.AddComponent(new Probe { Label = "t", Events = events });
        template.SetActive(false);
        engine.Run(2);

        SceneObject copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Probe copied = copy.GetComponent<Probe>()!;
        copied.Label = "c";
        // Copying gave this probe an Events list of its own, so it needs the shared list back
        // before anything is logged.
        copied.Events = events;
        engine.Run(2);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(events);

        copy.SetActive(true);
        // Two frames ran before the copy and two after, hence 4. Both hooks run inside SetActive,
        // while Start waits for frame 5.
        Assert.Equal(new[] { "c.Awake@4", "c.OnEnable@4" }, events);
        engine.Run(1);
        Assert.Equal(new[] { "c.Awake@4", "c.OnEnable@4", "c.Start@5", "c.Update@5", "c.LateUpdate@5" }, events);
    }

    [Fact]
    public void TemplatesNeverRunAndAreNotFoundAsSceneComponents()
    {
        Engine engine = TestEngine.Create();
        var events = new List<string>();
        SceneObject template = engine.CreateTemplate("t");
        engine.CreateObject("part", template.Node).AddComponent(new Probe { Events = events });
        template.AddComponent(new Probe { Events = events });
        engine.Run(3);

        Assert.Empty(events);
        Assert.Null(engine.Find("t"));
        // Even a search that includes inactive objects passes over the template and its child.
        Assert.Empty(engine.FindAll<Probe>(includeInactive: true));
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void ASceneObjectCanBeCopiedUnderAParentAtAWorldPlace()
    {
        Engine engine = TestEngine.Create();
        var events = new List<string>();
        SceneObject original = engine.CreateObject("coin");
        original.AddComponent(new Probe { Label = "coin", Events = events });
        SceneObject parent = engine.CreateObject("parent");
        parent.Node.Position = new Vector3(0, 0, 10);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        engine.Run(1);
        // Emptied before copying, since the copy's list starts with whatever the original's holds;
        // the earlier hooks would otherwise show up in the copy too.
        events.Clear();

        SceneObject copy = engine.Instantiate(original, new Vector3(1, 1, 1), Quaternion.Identity, parent.Node);

        Assert.Same(parent.Node, copy.Node.Parent);
        // The position given is a world position: under a parent at z 10 with scale 2, the copy's
        // local position works out at (0.5, 0.5, -4.5).
        Near.Assert(new Vector3(1, 1, 1), copy.Node.Position);
        // The copy records into its own copy of the list.
        Assert.Equal(new[] { "coin.Awake@1", "coin.OnEnable@1" }, copy.GetComponent<Probe>()!.Events);
        Assert.Empty(events);
        Assert.Equal(2, engine.FindAll<Probe>().Count());
    }

    /// <summary>
    /// Returns the template with the ordinary scene object its Holder points at from outside the
    /// tree. The wheel has to exist before the Holder, which refers to it and to its probe.
    /// </summary>
    private static (SceneObject Template, SceneObject Outside) MakeCar(Engine engine)
    {
        SceneObject outside = engine.CreateObject("road");
        SceneObject car = engine.CreateTemplate("car");
        car.Tag = "Player";
        SceneObject wheel = engine.CreateObject("wheel", car.Node);
        wheel.Node.LocalPosition = new Vector3(1, 0, 2);
        wheel.Node.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Probe wheelProbe = wheel.AddComponent(new Probe { Label = "wheel-probe" });
        engine.CreateObject("nut", wheel.Node).AddComponent(new Probe { Label = "nut" });
        car.AddComponent(new Holder
        {
            Speed = 7,
            Self = car,
            Wheel = wheel,
            WheelNode = wheel.Node,
            WheelProbe = wheelProbe,
            Outside = outside,
            Probes = new Probe?[] { wheelProbe, null },
            Objects = new List<SceneObject> { wheel, outside },
            Numbers = new List<int> { 1, 2, 3 },
            Values = new[] { 10, 20 },
            Lookup = new Dictionary<string, int> { ["a"] = 1 },
        });
        return (car, outside);
    }

    private sealed class Holder : Component
    {
        public int Speed;
        public SceneObject? Self;
        public SceneObject? Wheel;
        public SceneNode? WheelNode;
        public Probe? WheelProbe;
        public SceneObject? Outside;
        public Probe?[] Probes = Array.Empty<Probe?>();
        public List<SceneObject> Objects = new();
        public List<int> Numbers = new();
        public int[] Values = Array.Empty<int>();
        public Dictionary<string, int> Lookup = new();
        public bool AwakeSawOwnWheel;

        /// <summary>
        /// True only when Wheel was already redirected as Awake ran: the template's wheel has
        /// another parent than the copy's node.
        /// </summary>
        protected override void Awake() => AwakeSawOwnWheel = Wheel is not null && Wheel.Node.Parent == Node;
    }
}
