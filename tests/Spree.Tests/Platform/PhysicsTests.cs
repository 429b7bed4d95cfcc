/*
 * Checks trigger contacts and rigid body motion by running a real engine frame by frame and
 * reading back what its components were told. Small factories build boxes, bodies and a
 * gate-and-runner scene; tests then move nodes or set velocities, call `Step`, and compare the
 * recorded enter and exit calls, positions or counts. Changes made to nodes between steps show up
 * as contacts in the next step, so the number and place of the `Step` calls are part of each
 * scenario. Expected call lists are compared in order, which also pins down the order in which the
 * engine reports contacts.
 */
using System.Numerics;
using Spree.Platform;

namespace Spree.Tests.Platform;

public sealed class PhysicsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so ignored layers, ground
    /// height, contacts and frame count start afresh and a test may change them without putting
    /// them back.
    /// </summary>
    private readonly Engine engine = new(new EngineServices { Log = new MemoryLog(), Prefs = new MemoryPreferences() }, seed: 1);

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Keeps the calls in the order they arrive, named after the object of the other collider,
        /// so one comparison checks count, order and partner together.
        /// </summary>
        public readonly List<string> Calls = new();

        protected override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.GameObject.Name);

        protected override void OnTriggerExit(Collider other) => Calls.Add("exit " + other.GameObject.Name);
    }

    /// <summary>
    /// Counts in plain integers because the allocation test measures bytes: the strings and growing
    /// list of `Recorder` would themselves show up in that measurement.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters;
        public int Exits;

        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Builds a box that is static until a body is added to it or to a node above it. The recorder
    /// sits on the same object as the collider, so `Calls` works on the result.
    /// </summary>
    private SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger, SceneNode? parent = null)
    {
        SceneObject o = engine.CreateObject(name, parent);
        o.Node.Position = position;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        o.AddComponent<Recorder>();
        return o;
    }

    /// <summary>
    /// Gravity and both drags are switched off so that velocity changes through what the test does;
    /// a test that wants a fall turns gravity on again afterwards.
    /// </summary>
    private static Rigidbody AddBody(SceneObject o, bool kinematic)
    {
        Rigidbody b = o.AddComponent<Rigidbody>();
        b.IsKinematic = kinematic;
        b.UseGravity = false;
        b.Drag = 0f;
        b.AngularDrag = 0f;
        return b;
    }

    /// <summary>
    /// Hands out the live list, not a copy, so a reference taken early still shows calls that
    /// arrive after the object was switched off or destroyed. An object without a `Recorder` makes
    /// this throw.
    /// </summary>
    private static List<string> Calls(SceneObject o) => o.GetComponent<Recorder>()!.Calls;

    /// <summary>A gate trigger under a track root, and a runner with a kinematic body whose solid collider is a child.</summary>
    private (SceneObject Gate, SceneObject Runner, SceneObject Body) Race(Vector3 runnerAt)
    {
        SceneObject? gate = null;
        SceneObject? runner = null;
        SceneObject? body = null;
        // The builder runs again when the scene is loaded again and then fills these locals with
        // new objects. The tuple already returned keeps the first set, so later tests must look up
        // the rebuilt ones by name.
        engine.SceneBuilder = e =>
        {
            SceneObject track = e.CreateObject("Track");
            gate = Box("Gate", Vector3.Zero, new Vector3(4, 2, 0.2f), trigger: true, track.Node);
            runner = e.CreateObject("Runner");
            runner.Node.Position = runnerAt;
            AddBody(runner, kinematic: true);
            runner.AddComponent<Recorder>();
            // The body is given the same position as the runner, so it has no offset from it and
            // moving the runner to the origin puts the body right in the gate.
            body = Box("Body", runnerAt, Vector3.One, trigger: false, runner.Node);
        };
        engine.LoadSceneNow();
        return (gate!, runner!, body!);
    }

    [Fact]
    public void EnterAndLeaveReachBothSidesAndTheBodyHolderWithTheOtherCollider()
    {
        (SceneObject gate, SceneObject runner, SceneObject body) = Race(new Vector3(0, 0, -3));
        // At z = -3 the body reaches from -3.5 to -2.5 and the gate from -0.1 to 0.1, so this
        // frame must report nothing.
        engine.Step(Dt);
        Assert.Empty(Calls(gate));

        runner.Node.Position = Vector3.Zero;
        engine.Step(Dt);
        // The second step, with nothing moved, shows that a lasting overlap is not reported as a
        // second enter.
        engine.Step(Dt);
        Assert.Equal(["enter Body"], Calls(gate));
        Assert.Equal(["enter Gate"], Calls(body));
        // The runner has no collider of its own; it hears of the gate because it holds the body
        // its child's collider belongs to.
        Assert.Equal(["enter Gate"], Calls(runner));

        runner.Node.Position = new Vector3(0, 0, 3);
        engine.Step(Dt);
        engine.Step(Dt);
        Assert.Equal(["enter Body", "exit Body"], Calls(gate));
        Assert.Equal(["enter Gate", "exit Gate"], Calls(body));
        Assert.Equal(["enter Gate", "exit Gate"], Calls(runner));
        // An ended pair must also be forgotten, not just reported as left.
        Assert.Equal(0, engine.Physics.ContactCount);
    }

    [Theory]
    [InlineData(true, false, false, false, false)] // static scenery never touches static scenery
    [InlineData(true, false, true, false, false)]
    [InlineData(true, false, false, true, true)] // a kinematic body counts
    [InlineData(true, true, false, false, true)] // the trigger carries the body
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, false, true, false)] // two solids are left alone
    public void APairNeedsATriggerAndABody(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool touches)
    {
        SceneObject a = Box("A", Vector3.Zero, Vector3.One, aTrigger);
        // A spans -0.5 to 0.5 along x and B spans 0 to 1, so they overlap in each row and the
        // flags alone decide whether they touch.
        SceneObject b = Box("B", new Vector3(0.5f, 0, 0), Vector3.One, bTrigger);
        if (aBody)
        {
            AddBody(a, kinematic: false);
        }
        if (bBody)
        {
            // A's body is moved by physics and B's is kinematic, so the rows cover both kinds.
            // With no gravity and no velocity the first stays in place.
            AddBody(b, kinematic: true);
        }
        engine.Step(Dt);
        Assert.Equal(touches ? ["enter B"] : [], Calls(a));
        Assert.Equal(touches ? ["enter A"] : [], Calls(b));
    }

    [Fact]
    public void CollidersOfOneBodyIgnoreEachOtherButCopiesOfATemplateTouch()
    {
        SceneObject template = engine.CreateTemplate("Pickup");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        template.AddComponent<Recorder>();
        SceneObject runner = Box("Runner", Vector3.Zero, Vector3.One, trigger: false);
        AddBody(runner, kinematic: true);
        // The sensor has no body of its own and so belongs to the runner's. It is a trigger
        // overlapping a solid with a body present, which would be a contact if the two did not
        // share that body.
        Box("Sensor", Vector3.Zero, Vector3.One, trigger: true, runner.Node);
        engine.Step(Dt);
        Assert.Empty(Calls(runner));

        SceneObject copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        engine.Step(Dt);
        // The body's holder hears from its own collider and from the sensor below it.
        Assert.Equal(["enter Pickup", "enter Pickup"], Calls(runner));
        // The copy has no body and hears once from each of the runner's two colliders, the one
        // created first coming first.
        Assert.Equal(["enter Runner", "enter Sensor"], Calls(copy));
        // The template lies at the same spot but takes no part. Its empty list also shows that the
        // copy's recorder does not write into the template's.
        Assert.Empty(Calls(template));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFastColliderPassingThroughAThinTriggerInOneFrameEntersThenLeaves(bool movedByPhysics)
    {
        // The ball's lowest point is at -0.25, so the ground is put far below to keep it out of
        // the ball's path.
        engine.Physics.GroundY = -100f;
        SceneObject wall = Box("Wall", Vector3.Zero, new Vector3(4, 4, 0.05f), trigger: true);
        SceneObject ball = engine.CreateObject("Ball");
        ball.Node.Position = new Vector3(0, 0, -2);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        Rigidbody body = AddBody(ball, kinematic: !movedByPhysics);
        // A first step at rest gives the ball a known starting place at z = -2, from which the
        // next frame's path can be followed.
        engine.Step(0.1f);

        // 40 m/s: four metres a frame, the ball never overlaps the wall at a frame's end.
        body.Velocity = new Vector3(0, 0, 40);
        for (int i = 0; i < 2; i++)
        {
            if (!movedByPhysics)
            {
                ball.Node.Position += new Vector3(0, 0, 4);
            }
            engine.Step(0.1f);
            // The ball goes from -2 to 2 to 6 while the wall is 0.05 thick, so the enter can come
            // just from the path between frames. The leave belongs to the following frame, not to
            // the one that crossed.
            Assert.Equal(i == 0 ? ["enter Ball"] : ["enter Ball", "exit Ball"], Calls(wall));
        }
        // Two moves of 4 from -2 end at 6, so the trigger did not hold the ball back. In the
        // kinematic case it also shows that the velocity set above adds nothing: it would have
        // carried the ball on to 14.
        Assert.Equal(6f, ball.Node.Position.Z, 3);
    }

    /// <summary>
    /// The ways a touching pair can end without the two moving apart. The first three can be
    /// undone, so the test switches them back on; the last two leave nothing to switch back.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        Destroy,
        LoadScene,
    }

    [Theory]
    [InlineData(Ending.DisableCollider, false, false)]
    [InlineData(Ending.DisableCollider, true, false)]
    [InlineData(Ending.DisableCollider, false, true)] // a pooled object switched off and on within one frame
    [InlineData(Ending.DeactivateObject, false, false)]
    [InlineData(Ending.DeactivateObject, true, true)]
    [InlineData(Ending.DeactivateParent, false, false)]
    [InlineData(Ending.DeactivateParent, true, false)]
    [InlineData(Ending.Destroy, false, false)]
    [InlineData(Ending.Destroy, true, false)]
    [InlineData(Ending.LoadScene, false, false)]
    public void APairEndedByDisablingOrDestroyingEndsSilentlyAndCanEnterAgain(Ending ending, bool gateSide, bool backAtOnce)
    {
        (SceneObject gate, SceneObject runner, SceneObject body) = Race(Vector3.Zero);
        engine.Step(Dt);
        // The lists are fetched while the first objects are alive, because after a destroy or a
        // scene load they are the way to see whether a late exit was still sent to them.
        List<string> gateCalls = Calls(gate);
        List<string> bodyCalls = Calls(body);
        List<string> runnerCalls = Calls(runner);
        Assert.Equal(["enter Body"], gateCalls);

        SceneObject target = gateSide ? gate : body;
        switch (ending)
        {
            case Ending.DisableCollider:
                target.GetComponent<Collider>()!.Enabled = false;
                break;
            case Ending.DeactivateObject:
                target.SetActive(false);
                break;
            case Ending.DeactivateParent:
                // The parent is the track for the gate and the runner for the body, so in the
                // second case the object holding the rigid body goes off as well.
                target.Node.Parent!.Object.SetActive(false);
                break;
            case Ending.Destroy:
                engine.Destroy(target);
                break;
            case Ending.LoadScene:
                engine.LoadScene();
                break;
        }
        // When the target comes back at once, no step runs in between and the overlap looks
        // unbroken from frame to frame. The second enter expected below therefore needs the
        // switching off itself to end the pair.
        if (!backAtOnce)
        {
            engine.Step(Dt);
            engine.Step(Dt);
            Assert.Equal(["enter Body"], gateCalls);
            Assert.Equal(["enter Gate"], bodyCalls);
            Assert.Equal(["enter Gate"], runnerCalls);
        }

        switch (ending)
        {
            case Ending.DisableCollider:
                target.GetComponent<Collider>()!.Enabled = true;
                break;
            case Ending.DeactivateObject:
                target.SetActive(true);
                break;
            case Ending.DeactivateParent:
                target.Node.Parent!.Object.SetActive(true);
                break;
            case Ending.Destroy:
                Assert.Equal(0, engine.Physics.ContactCount);
                return;
            case Ending.LoadScene:
                // The rebuilt scene's objects meet afresh.
                Assert.Equal(["enter Body"], Calls(engine.Find("Gate")!));
                // Exactly one contact: the new pair is there and the old one has not lingered
                // beside it.
                Assert.Equal(1, engine.Physics.ContactCount);
                return;
        }
        engine.Step(Dt);
        Assert.Equal(["enter Body", "enter Body"], gateCalls);
        Assert.Equal(["enter Gate", "enter Gate"], bodyCalls);
        // The silent end holds for the holder of the body too, not just for the two colliders.
        Assert.DoesNotContain("exit Gate", runnerCalls);
    }

    [Fact]
    public void IgnoredLayersDoNotTouchEitherWayRound()
    {
        (SceneObject gate, SceneObject _, SceneObject body) = Race(Vector3.Zero);
        gate.Layer = 5;
        body.Layer = 3;
        // Set as (5, 3), asked as (3, 5) and lifted as (3, 5), so the rule must be stored for the
        // pair whichever layer is named first.
        engine.Physics.IgnoreLayerCollision(5, 3);
        Assert.True(engine.Physics.GetIgnoreLayerCollision(3, 5));
        engine.Step(Dt);
        Assert.Empty(Calls(gate));

        engine.Physics.IgnoreLayerCollision(3, 5, false);
        // Nothing has moved since the last step, so the enter shows that lifting the rule takes
        // effect on boxes that already overlap.
        engine.Step(Dt);
        Assert.Equal(["enter Body"], Calls(gate));
        // Layer 32 must be refused with an exception, not quietly accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void GravityDropsABodyOntoTheGroundByTheBottomOfItsCollider()
    {
        engine.Physics.GroundY = 1f;
        // The box is 2 high, so its bottom starts at 4, three above the ground. That fall takes
        // about 0.78 s, which leaves the crate still in the air after the first 30 steps.
        SceneObject crate = Box("Crate", new Vector3(0, 5, 0), new Vector3(1, 2, 1), trigger: false);
        Rigidbody body = AddBody(crate, kinematic: false);
        body.UseGravity = true;
        body.Velocity = new Vector3(2, 0, 0);

        for (int i = 0; i < 30; i++)
        {
            engine.Step(Dt);
        }
        // Half a second of free fall: about g t² / 2, sideways speed untouched.
        Assert.InRange(crate.Node.Position.Y, 3.70f, 3.80f);
        Assert.Equal(1f, crate.Node.Position.X, 2);

        for (int i = 0; i < 180; i++)
        {
            engine.Step(Dt);
        }
        Vector3 rest = crate.Node.Position;
        // The ground at 1 plus half the height of 2 puts the centre at 2; resting by the centre
        // would give 1.
        Assert.Equal(2f, rest.Y, 3);
        Assert.Equal(0f, body.Velocity.Y);
        // Drag is 0 here, so the loss of the 2 m/s sideways has to come from lying on the ground.
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, 0.01f);
        // One more step guards against a resting body that sinks or bounces a little each frame.
        engine.Step(Dt);
        Assert.Equal(rest.Y, crate.Node.Position.Y, 4);
    }

    [Fact]
    public void ForcesImpulsesAndTorqueChangeTheMotionAsTheyShould()
    {
        SceneObject o = engine.CreateObject("Debris");
        Rigidbody body = AddBody(o, kinematic: false);
        body.Mass = 2f;

        body.AddForce(new Vector3(0, 0, 10), ForceMode.Impulse);
        // An impulse is divided by the mass and acts at once, before any step: 10 / 2 = 5.
        Assert.Equal(new Vector3(0, 0, 5), body.Velocity);

        // A force lasts one step: 120 N on 2 kg for 1/60 s adds 1 m/s, then is gone.
        body.AddForce(new Vector3(120, 0, 0));
        engine.Step(Dt);
        engine.Step(Dt);
        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(5f, body.Velocity.Z, 4);
        // Two steps at 5 m/s move it 10/60, about 0.167.
        Assert.Equal(2 * 5f * Dt, o.Node.Position.Z, 4);

        // Forward along a body turned right is world +x.
        body.Velocity = Vector3.Zero;
        o.Node.Rotation = MathX.Euler(0, 90, 0);
        body.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        // The impulse of 4 on a mass of 2 gives 2, turned from the body's own z to world x.
        Assert.Equal(2f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);

        // The turn is undone so that forward starts along +z with x = 0, and any positive x
        // afterwards comes from the spin.
        o.Node.Rotation = Quaternion.Identity;
        body.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        engine.Step(Dt);
        Assert.True(o.Node.Forward.X > 0f, "a spin about +y turns forward to the right");
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 5f, 0f)] // half way out: half the push, straight away
    [InlineData(3f, 0f, 3f, 3.5355f, 3.5355f)] // the upwards modifier tilts the push up, not its strength
    [InlineData(0f, 0f, 0f, 0f, 10f)] // at the centre, straight up
    [InlineData(7f, 0f, 0f, 0f, 0f)] // out of reach
    public void ExplosionPushesAwayFromItsCentre(float x, float y, float upwards, float vx, float vy)
    {
        SceneObject o = engine.CreateObject("Debris");
        o.Node.Position = new Vector3(x, y, 0);
        Rigidbody body = AddBody(o, kinematic: false);
        // Strength falls off in a straight line to zero at radius 6: at distance 3 it is 10 × (1 -
        // 3/6) = 5. The upwards value lowers the centre for the direction alone, so 3 out and 3 up
        // gives 5 × 0.7071 = 3.5355 on both axes. At the centre there is no direction to take, so
        // the full 10 goes up. The mass is left as created, and the expected numbers need it to be
        // 1.
        body.AddExplosionForce(10f, Vector3.Zero, 6f, upwards, ForceMode.Impulse);
        Assert.Equal(vx, body.Velocity.X, 3);
        Assert.Equal(vy, body.Velocity.Y, 3);
    }

    [Fact]
    public void AKinematicBodyIsNotMovedUntilSwitchedOff()
    {
        SceneObject o = Box("Stair", new Vector3(0, 3, 0), Vector3.One, trigger: false);
        Rigidbody body = AddBody(o, kinematic: true);
        body.UseGravity = true;
        body.Velocity = new Vector3(0, 0, 5);
        body.AddForce(new Vector3(100, 0, 0));
        // Gravity, velocity, a force and an impulse are all tried, since each reaches the motion
        // in its own way and none may move a kinematic body.
        body.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        for (int i = 0; i < 10; i++)
        {
            engine.Step(Dt);
        }
        Assert.Equal(new Vector3(0, 3, 0), o.Node.Position);

        body.IsKinematic = false;
        engine.Step(Dt);
        Assert.True(o.Node.Position.Y < 3f);
    }

    [Fact]
    public void SteppingContactsAllocatesNothing()
    {
        SceneObject gate = engine.CreateObject("Gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        Counter counter = gate.AddComponent<Counter>();
        for (int i = 0; i < 20; i++)
        {
            // Solid static boxes on the same spot as the gate give the contact search more to look
            // at, without making pairs with the solid runner.
            engine.CreateObject("Scenery" + i).AddComponent<BoxCollider>();
        }
        SceneObject runner = engine.CreateObject("Runner");
        runner.AddComponent<SphereCollider>();
        Rigidbody body = AddBody(runner, kinematic: false);
        body.UseGravity = true;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Ten frames in the gate and ten away make one enter and one exit per 20 frames.
                // Setting the position each frame also undoes the fall from gravity.
                runner.Node.Position = new Vector3(0, 0, i % 20 < 10 ? 0f : 5f);
                engine.Step(Dt);
            }
        }
        // Two full rounds run first so that one-time costs, such as lists growing and methods
        // being compiled, fall outside the measured part.
        Run(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 40 and 120 frames make 2 + 6 = 8 rounds. Without this check the test would pass even
        // if no contact were ever made.
        Assert.True(counter.Enters >= 8 && counter.Exits >= 8);
    }

    /// <summary>
    /// A runner passes a row of static gates after they fell asleep; meanwhile one gate is moved into
    /// its path, one is carried off by its parent, one is switched off and one is destroyed. The
    /// runner meets exactly the gates where they are now, in registration order within a frame.
    /// </summary>
    [Fact]
    public void SleepingStaticCollidersAreFoundWhereTheyAreNowAndNotWhenSwitchedOff()
    {
        var met = new List<string>();
        SceneObject holder = engine.CreateObject("Holder");
        var gates = new SceneObject[10];
        for (int i = 0; i < gates.Length; i++)
        {
            // Gates stand at z = 5, 10, up to 50. The fifth hangs under the holder, so it can
            // later be moved without touching its own node.
            gates[i] = Box("G" + i, new Vector3(0, 0, 5 * (i + 1)), new Vector3(2, 2, 0.2f), trigger: true, i == 4 ? holder.Node : null);
        }
        SceneObject runner = Box("Runner", Vector3.Zero, Vector3.One, trigger: false);
        AddBody(runner, kinematic: true);
        runner.AddComponent(new Meter { Met = met });
        engine.Step(Dt);
        engine.Step(Dt);
        // The gates, and the runner too while it stands still.
        Assert.Equal(gates.Length + 1, engine.Physics.SleepingCount);

        // This brings the last gate from z = 50 to just behind G3 at 20, so the runner reaches
        // both in the same frame.
        gates[9].Node.Position = new Vector3(0, 0, 20.5f);
        holder.Node.Position = new Vector3(10, 0, 0);
        gates[5].GetComponent<BoxCollider>()!.Enabled = false;
        engine.DestroyImmediate(gates[7]);
        for (int z = 1; z <= 60; z++)
        {
            runner.Node.Position = new Vector3(0, 0, z);
            engine.Step(Dt);
        }

        // Two steps ran before the walk, so the frame number is z + 2: G0 at z = 5 is met in frame
        // 7. At z = 20 the runner reaches to 20.5 and so touches G3 and also G9, which begins at
        // 20.4; G3 was registered first. G4 was carried aside, G5 is off and G7 is gone.
        Assert.Equal(new[] { "G0@7", "G1@12", "G2@17", "G3@22", "G9@22", "G6@37", "G8@47" }, met);
        Assert.Equal(0, engine.Physics.ContactCount);
    }

    /// <summary>
    /// Kinematic pieces at rest fall asleep like static scenery: a crate in a zone keeps its contact
    /// without a leave, two touching pieces keep theirs, and a static trigger walking past meets the
    /// sleeping pieces in registration order. Moving a piece or switching its body to physics wakes it.
    /// </summary>
    [Fact]
    public void KinematicPiecesAtRestSleepYetMeetWhatMoves()
    {
        // The zone and the walker are both triggers without a body, so they never pair up. That is
        // why the zone is missing from the walker's list.
        SceneObject zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        SceneObject crate = Box("Crate", Vector3.Zero, Vector3.One, trigger: false);
        AddBody(crate, kinematic: true);
        SceneObject top = Box("Top", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        AddBody(top, kinematic: true);
        SceneObject under = Box("Under", new Vector3(10, 0.5f, 0), Vector3.One, trigger: false);
        Rigidbody underBody = AddBody(under, kinematic: true);
        SceneObject walker = Box("Walker", new Vector3(-6, 0, 0), new Vector3(0.2f, 1, 1), trigger: true);
        for (int i = 0; i < 3; i++)
        {
            // Writing the same position again must not count as a move, or the walker would stay
            // awake and the count below would be 4.
            walker.Node.Position = new Vector3(-6, 0, 0);
            engine.Step(Dt);
        }
        // The walker too, set where it already was.
        Assert.Equal(5, engine.Physics.SleepingCount);
        // The two contacts are crate with zone and top with under; both must survive their members
        // falling asleep.
        Assert.Equal(2, engine.Physics.ContactCount);

        for (float x = -6; x <= 16; x += 0.5f)
        {
            walker.Node.Position = new Vector3(x, 0, 0);
            engine.Step(Dt);
        }
        // The walker moved in the last frame, so it alone is awake; the pieces it passed have not
        // been left awake by the meeting.
        Assert.Equal(4, engine.Physics.SleepingCount);
        Assert.Equal(new[] { "enter Zone", "enter Walker", "exit Walker" }, Calls(crate));
        Assert.Equal(new[] { "enter Under", "enter Walker", "exit Walker" }, Calls(top));
        // Both pieces of the pile meet the walker in one frame: the one registered first hears first.
        Assert.Equal(new[] { "enter Crate", "exit Crate", "enter Top", "enter Under", "exit Top", "exit Under" }, Calls(walker));

        crate.Node.Position = new Vector3(0, 0, 10);
        underBody.IsKinematic = false;
        // Gravity is off for this body, so it slides along z and parts from the top piece once it
        // has gone more than 1, the two half depths together.
        underBody.Velocity = new Vector3(0, 0, 5);
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Dt);
        }
        Assert.Equal(new[] { "enter Zone", "enter Walker", "exit Walker", "exit Zone" }, Calls(crate));
        Assert.Equal(new[] { "enter Under", "enter Walker", "exit Walker", "exit Under" }, Calls(top));
    }

    private sealed class Meter : Component
    {
        /// <summary>
        /// The test puts its own list here when it adds the component, so it can read the meetings
        /// directly without going back to the runner.
        /// </summary>
        public List<string> Met = new();

        protected override void OnTriggerEnter(Collider other) => Met.Add($"{other.GameObject.Name}@{Engine.FrameCount}");
    }

    [Fact]
    public void TheAttachedBodyFollowsABodyAddedAboveAndANewParent()
    {
        SceneObject holder = engine.CreateObject("Holder");
        SceneObject other = engine.CreateObject("Other");
        SceneObject piece = Box("Piece", Vector3.Zero, Vector3.One, trigger: true, holder.Node);
        BoxCollider collider = piece.GetComponent<BoxCollider>()!;
        Assert.Null(collider.AttachedRigidbody);

        // The collider existed before this body and has already answered null, so that answer must
        // not be kept once a body appears above it.
        Rigidbody body = AddBody(holder, kinematic: true);
        Assert.Same(body, collider.AttachedRigidbody);
        Rigidbody elsewhere = AddBody(other, kinematic: true);
        // No step runs anywhere in this test: a change of parent must show in the very next read,
        // including the way back to no body and to the first one.
        piece.Node.SetParent(other.Node);
        Assert.Same(elsewhere, collider.AttachedRigidbody);
        piece.Node.SetParent(null);
        Assert.Null(collider.AttachedRigidbody);
        piece.Node.SetParent(holder.Node);
        Assert.Same(body, collider.AttachedRigidbody);
    }
}
