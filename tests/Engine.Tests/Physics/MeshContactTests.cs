using System.Numerics;

namespace Engine.Tests;

/// <summary>Bodies against large and awkward meshes: many triangles under one body, shared edges, far-apart parts, moved meshes.</summary>
public sealed class MeshContactTests : PhysicsTest
{
    private static readonly PhysicsMaterial Ice = new("ice") { Friction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };

    private static float TiltDegrees(Quaternion q)
    {
        var up = Vector3.Transform(Vector3.UnitY, q);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void BodyRestsFlatAndStillAcrossHundredsOfTriangles(CollisionDetectionMode mode)
    {
        // 0.25 m cells: the 3 × 3 m slab covers about 300 triangles.
        FlatMesh("floor", 48, 0.25f);
        var slab = Box("slab", new Vector3(0.1f, 0.3f, -0.05f), new Vector3(3f, 0.5f, 3f));
        var rb = Body(slab, mass: 50f);
        rb.CollisionDetectionMode = mode;
        var rec = slab.AddComponent<PhysicsRecorder>();
        Steps(90);

        Assert.Equal(1, rec.Count("ContactEnter:floor"));
        Assert.Equal(0, rec.Count("ContactExit"));
        Assert.InRange(slab.Transform.Position.Y, 0.23f, 0.27f);
        Assert.True(TiltDegrees(slab.Transform.Rotation) < 0.5f, $"tilted {TiltDegrees(slab.Transform.Rotation)}°");
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving {rb.Velocity}");
        Assert.True(rb.AngularVelocity.Length() < 0.05f, $"still turning {rb.AngularVelocity}");
        var last = rec.Contacts[^1];
        Assert.True(Vector3.Dot(last.Normal, Vector3.UnitY) > 0.99f, $"normal {last.Normal}");
        // Many triangle contacts, one weight: the summed impulse still carries m·g·dt.
        Assert.Equal(50f * 9.81f * Dt, last.Impulse.Y, 50f * 9.81f * Dt * 0.25f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void HundredsOfTrianglesUnderOnePieceFitTheRoomMadeWithTheWorld(CollisionDetectionMode mode)
    {
        // About 300 triangles under the slab's box: the list they are collected in must not grow in the step.
        FlatMesh("floor", 48, 0.25f);
        var slab = Box("slab", new Vector3(0.1f, 0.3f, -0.05f), new Vector3(3f, 0.5f, 3f));
        Body(slab, mass: 50f).CollisionDetectionMode = mode;
        var rec = slab.AddComponent<PhysicsRecorder>();
        int room = Physics.World.MeshTriangleRoom;
        Steps(30);

        Assert.Equal(1, rec.Count("ContactEnter:floor"));
        Assert.True(room >= PhysicsWorld.MeshTrianglesReserved, $"room for {room}");
        Assert.Equal(room, Physics.World.MeshTriangleRoom);
    }

    [Theory]
    // Along the cell edges, along the shared diagonal of each cell's two triangles, and across both at an angle.
    [InlineData(1f, 0f, CollisionDetectionMode.Discrete)]
    [InlineData(1f, 0f, CollisionDetectionMode.ContinuousSpeculative)]
    [InlineData(1f, 1f, CollisionDetectionMode.Discrete)]
    [InlineData(1f, 1f, CollisionDetectionMode.ContinuousSpeculative)]
    [InlineData(0.3f, 1f, CollisionDetectionMode.ContinuousSpeculative)]
    public void BoxSlidesOverSharedEdgesWithoutSnagging(float dx, float dz, CollisionDetectionMode mode)
    {
        var floor = FlatMesh("floor", 40, 1f);
        floor.Material = Ice;
        var box = Box("sled", new Vector3(-8f, 0.26f, -8f), new Vector3(1f, 0.5f, 2f));
        box.GetComponent<BoxCollider>()!.Material = Ice;
        var rb = Body(box, mass: 20f);
        rb.CollisionDetectionMode = mode;
        rb.LinearDamping = 0f;
        Steps(20);

        var dir = Vector3.Normalize(new Vector3(dx, 0f, dz));
        const float speed = 12f;
        rb.Velocity = dir * speed;
        float worstUp = 0f, worstSpin = 0f, lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            worstUp = MathF.Max(worstUp, MathF.Abs(rb.Velocity.Y));
            worstSpin = MathF.Max(worstSpin, rb.AngularVelocity.Length());
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
            highest = MathF.Max(highest, box.Transform.Position.Y);
        }
        var v = rb.Velocity;
        float along = Vector3.Dot(v, dir);
        Assert.True(along > speed * 0.97f, $"slowed to {along} m/s");
        Assert.True((v - dir * along).Length() < 0.2f, $"pushed sideways: {v}");
        Assert.True(worstUp < 0.3f, $"bumped up at {worstUp} m/s");
        Assert.True(worstSpin < 0.3f, $"spun at {worstSpin} rad/s");
        Assert.InRange(lowest, 0.22f, 0.27f);
        Assert.InRange(highest, 0.22f, 0.28f);
        Assert.True(TiltDegrees(box.Transform.Rotation) < 1f);
    }

    /// <summary>One mesh of two 6 m pads 120 m apart (the near one at y 0, the far one at y 2) and a wall beside the far pad.</summary>
    private static MeshCollider TwoPads()
    {
        var (v1, t1) = Grid(6, 1f, 0f);
        var (v2, t2) = Grid(6, 1f, 2f);
        var (wv, wt) = BoxMesh(new Vector3(64f, 3f, 40f), new Vector3(0.2f, 3f, 8f));
        var near = new Vector3(-60f, 0f, 0f);
        var far = new Vector3(60f, 0f, 40f);
        var verts = v1.Select(p => p + near).Concat(v2.Select(p => p + far)).Concat(wv).ToArray();
        var tris = t1.Concat(t2.Select(i => i + v1.Length)).Concat(wt.Select(i => i + v1.Length + v2.Length)).ToArray();
        var so = new SceneObject("pads");
        var mc = so.AddComponent<MeshCollider>();
        Assert.True(mc.SetTriangles(verts, tris));
        return mc;
    }

    [Fact]
    public void BodyMovesBetweenFarApartPartsOfOneMesh()
    {
        var pads = TwoPads();
        var box = Box("crate", new Vector3(-60f, 0.6f, 0f), Vector3.One);
        var rb = Body(box, mass: 5f);
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        var rec = box.AddComponent<PhysicsRecorder>();
        Steps(40);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);

        // Over to the far pad: it settles there, on the same collider.
        rb.Position = new Vector3(60f, 3f, 40f);
        rb.Velocity = Vector3.Zero;
        Steps(60);
        Assert.InRange(box.Transform.Position.Y, 2.47f, 2.51f);
        Assert.Equal(1, rec.Count("ContactExit:pads"));
        Assert.Equal(2, rec.Count("ContactEnter:pads"));
        Assert.Equal("ContactStay:pads", rec.Journal[^1]);

        // Rays see both parts and name the triangle they met, on the right part.
        Assert.True(Physics.Raycast(new Vector3(-60.3f, 5f, 0.2f), -Vector3.UnitY, out var nearHit, 10f));
        Assert.Same(pads, nearHit.Collider);
        Assert.Equal(0f, nearHit.Point.Y, 4);
        Assert.True(Physics.Raycast(new Vector3(58.3f, 5f, 41.2f), -Vector3.UnitY, out var farHit, 10f));
        Assert.Equal(2f, farHit.Point.Y, 4);
        pads.GetTriangle(farHit.TriangleIndex, out var a, out var b, out var c);
        Assert.True(a.Y == 2f && b.Y == 2f && c.Y == 2f, "the reported triangle is not on the far pad");
        Assert.True(nearHit.TriangleIndex < farHit.TriangleIndex);
    }

    [Fact]
    public void FastBodyFromOnePartIsStoppedByAWallOfTheFarPart()
    {
        TwoPads();
        var car = Box("car", new Vector3(54f, 3.2f, 40f), new Vector3(2f, 1.2f, 1.8f));
        var rb = Body(car, mass: 300f, gravity: false);
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        rb.Velocity = new Vector3(70f, 0f, 0f);
        var rec = car.AddComponent<PhysicsRecorder>();
        Steps(30, 1f / 30f);
        // The wall's near face is at x 63.9; the car's half length is 1.
        Assert.True(car.Transform.Position.X < 63.9f, $"car at x = {car.Transform.Position.X}");
        Assert.True(rec.Count("ContactEnter:pads") >= 1);
    }

    [Theory]
    // Head on, glancing and steep, fast and at walking pace: the contacts that stop the body mostly part again within
    // the step that pushed it.
    [InlineData(0f, 20f)]
    [InlineData(30f, 40f)]
    [InlineData(60f, 40f)]
    [InlineData(30f, 5f)]
    public void EveryStepInWhichAWallPushesABodyIsHeard(float angle, float speed)
    {
        // A wall in the x = 0 plane facing -x; a car-sized box driven into it under a steady force.
        var wall = FlatMesh("wall", 20, 2f);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var car = Box("car", new Vector3(-3f, 1f, 0f), new Vector3(4f, 1.2f, 1.8f));
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * MathF.PI / 180f);
        var rb = Body(car, mass: 300f, gravity: false);
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        var dir = Vector3.Transform(Vector3.UnitX, car.Transform.Rotation);
        rb.Velocity = dir * speed;
        var rec = car.AddComponent<PhysicsRecorder>();
        const float force = 3000f;
        int pushed = 0, unheard = 0;
        for (int i = 0; i < 120; i++)
        {
            var before = rb.Velocity;
            int heard = rec.Journal.Count;
            rb.AddForce(dir * force);
            Steps(1);
            if ((rb.Velocity - before - dir * (force / 300f * Dt)).Length() <= 0.5f) continue;
            pushed++;
            if (rec.Journal.Count == heard) unheard++;
        }

        Assert.True(pushed > 0, "the wall never pushed the body");
        Assert.Equal(0, unheard);
        Assert.True(rec.Count("ContactEnter:wall") >= 1);
    }

    [Fact]
    public void MovedAndTurnedMeshesCollideAndAnswerRaysWhereTheyAre()
    {
        // Upside down and lifted: its front faces now look down.
        var flipped = FlatMesh("flipped", 4, 2f);
        flipped.Transform.Position = new Vector3(20f, 1f, 0f);
        flipped.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Turned about the vertical and moved after it was built.
        var turned = FlatMesh("turned", 4, 2f);
        Steps(2);
        turned.Transform.Position = new Vector3(-20f, -2f, 0f);
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        // Stood up as a wall facing -z.
        var standing = FlatMesh("standing", 4, 2f);
        standing.Transform.Position = new Vector3(40f, 0f, 30f);
        standing.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        var a = Box("a", new Vector3(20.5f, 2f, 0.5f), Vector3.One);
        Body(a);
        var b = Box("b", new Vector3(-20.5f, -1f, 0.5f), Vector3.One);
        Body(b);
        var stray = Box("stray", new Vector3(3f, 0.5f, 0f), Vector3.One);
        Body(stray);
        var thrown = Box("thrown", new Vector3(40.5f, 2f, 24f), Vector3.One);
        var thrownBody = Body(thrown, gravity: false);
        thrownBody.Velocity = new Vector3(0f, 0f, 20f);
        Steps(60);
        Assert.InRange(thrown.Transform.Position.Z, 29.3f, 29.55f);
        // A body pressing flat onto the back of a face passes it (the upside-down mesh shows only backs from
        // above); the turned mesh holds where it now is, and nothing is left where it was built.
        Assert.True(a.Transform.Position.Y < 0f, $"a at y = {a.Transform.Position.Y}");
        Assert.InRange(b.Transform.Position.Y, -1.53f, -1.49f);
        Assert.True(stray.Transform.Position.Y < -3f, $"stray at y = {stray.Transform.Position.Y}");

        Assert.True(Physics.Raycast(new Vector3(21f, -3f, 1f), Vector3.UnitY, out var below, 10f));
        Assert.Same(flipped, below.Collider);
        Assert.Equal(1f, below.Point.Y, 4);
        Assert.True(below.Normal.Y < -0.99f, $"normal {below.Normal}");
        Assert.False(Physics.Raycast(new Vector3(23f, 5f, 1f), -Vector3.UnitY, out _, 10f, 1 << 0));

        Assert.True(Physics.Raycast(new Vector3(-23f, 5f, 1.5f), -Vector3.UnitY, out var onTurned, 10f));
        Assert.Same(turned, onTurned.Collider);
        Assert.Equal(-2f, onTurned.Point.Y, 4);
        Assert.True(onTurned.Normal.Y > 0.99f);
        // Bounds hug the turned triangles, not a box around a box.
        float reach = 4f * (MathF.Cos(0.7f) + MathF.Sin(0.7f));
        Assert.Equal(reach, turned.Bounds.Extents.X, 3);
        Assert.Equal(reach, turned.Bounds.Extents.Z, 3);
        Assert.Equal(new Vector3(-20f, -2f, 0f), turned.Bounds.Center, new Vector3Comparer(1e-3f));
        Assert.Equal(4f, standing.Bounds.Extents.Y, 3);
        Assert.Equal(0f, standing.Bounds.Extents.Z, 3);
        var closest = turned.ClosestPoint(new Vector3(-20f, 3f, 0f));
        Assert.Equal(new Vector3(-20f, -2f, 0f), closest, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void TriggersOverlapMeshTrianglesNotTheMeshBox()
    {
        // A closed box of triangles: a trigger inside the hollow touches no triangle.
        var shell = new SceneObject("shell");
        var (v, t) = BoxMesh(Vector3.Zero, new Vector3(10f, 10f, 10f));
        Assert.True(shell.AddComponent<MeshCollider>().SetTriangles(v, t));
        var inside = Box("inside", Vector3.Zero, Vector3.One, trigger: true);
        Body(inside, kinematic: true);
        var across = Box("across", new Vector3(5f, 0f, 0f), Vector3.One, trigger: true);
        Body(across, kinematic: true);
        var insideRec = inside.AddComponent<PhysicsRecorder>();
        var acrossRec = across.AddComponent<PhysicsRecorder>();
        Steps(3);
        Assert.Empty(insideRec.Journal);
        Assert.Equal(["TriggerEnter:shell", "TriggerStay:shell", "TriggerStay:shell"], acrossRec.Journal);
    }

    [Fact]
    public void SteadyStepsOverARollingTrackAllocateNothingPerStep()
    {
        const int cells = 60;
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
            v[z * n + x] = new Vector3(x * 2f - cells, 0.3f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f), z * 2f - cells);
        var (_, t) = Grid(cells, 2f, 0f);
        var track = new SceneObject("track") { Layer = 17 };
        Assert.True(track.AddComponent<MeshCollider>().SetTriangles(v, t));
        var cars = new RigidBody[4];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = Box($"car{i}", new Vector3(i * 6f - 9f, 1f, -20f), new Vector3(1.8f, 1.2f, 4f));
            cars[i] = Body(car, mass: 300f);
            cars[i].CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            var zone = Box($"zone{i}", Vector3.Zero, new Vector3(2f, 1.4f, 4.2f), layer: 14, trigger: true);
            zone.Transform.SetParent(car.Transform, keepWorld: false);
        }
        for (int i = 0; i < 10; i++) Body(Box($"prop{i}", new Vector3(i * 3f - 15f, 0.6f, 5f), new Vector3(0.5f)), mass: 5f);
        var rays = new RaycastCommand[cars.Length * 4];
        var hits = new RaycastHit[rays.Length];
        void Drive()
        {
            for (int i = 0; i < cars.Length; i++)
            {
                var p = cars[i].Position;
                cars[i].Velocity = new Vector3(0f, cars[i].Velocity.Y, 10f);
                if (p.Z > 25f) cars[i].Position = new Vector3(p.X, 1f, -25f);
                for (int r = 0; r < 4; r++) rays[i * 4 + r] = new RaycastCommand(p + new Vector3(r < 2 ? -0.8f : 0.8f, 0.3f, r % 2 == 0 ? -1.5f : 1.5f), -Vector3.UnitY, 2f, 1 << 17);
            }
            Physics.RaycastBatch(rays, hits);
            Steps(1);
        }
        // Long enough for the cars to wrap round three times, so every kind of pair has come and gone.
        for (int i = 0; i < 900; i++) Drive();

        const int measured = 500;
        Action window = () =>
        {
            for (int i = 0; i < measured; i++) Drive();
        };
        long allocated = SteadyState.AllocatedBytes(window);

        // Nothing is allocated per step. The simulation's pools and pair tables may still grow now and then when
        // the tumbling props reach a new high of simultaneous contacts (a few hundred bytes, at random steps),
        // so the bound is a budget far below one small object per step.
        Assert.True(allocated < measured * 8, $"{allocated} bytes in {measured} steps");
        Assert.All(hits, h => Assert.Same(track.GetComponent<MeshCollider>(), h.Collider));
        Assert.All(cars, c => Assert.InRange(c.Position.Y, 0.2f, 1.2f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector3 obj) => 0;
    }

    /// <summary>
    /// The quick span a box piece is first held against a triangle's plane with (centre and half-axes) stays within a
    /// small part of its margin of the exact span from the piece's support points, for turned, offset and tilted
    /// pieces over a turned, sloped mesh far from the origin: a triangle it passes over is one the exact span would too.
    /// </summary>
    [Fact]
    public void TheQuickSpanOfABoxPieceMatchesItsExactSpan()
    {
        var level = new SceneObject("level");
        level.Transform.Position = new Vector3(420f, 35f, -310f);
        level.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.05f, 0.02f);
        var ground = new SceneObject("ground");
        ground.Transform.SetParent(level.Transform, keepWorld: false);
        var mc = ground.AddComponent<MeshCollider>();
        var (v, t) = GridMesh.Build(12, 2f, (x, z) => MathF.Sin(x * 0.8f) * 0.5f + z * 0.1f);
        Assert.True(mc.SetTriangles(v, t));

        var car = new SceneObject("car");
        var rb = Body(car, kinematic: true, gravity: false);
        var piece = new SceneObject("piece");
        piece.Transform.SetParent(car.Transform, keepWorld: false);
        piece.Transform.LocalPosition = new Vector3(0.1f, 0.35f, -0.2f);
        piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, -0.04f, 0.03f);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.45f, 3.4f);
        box.Center = new Vector3(0f, 0.05f, 0.3f);

        var rng = new Random(4);
        float worst = 0f;
        for (int k = 0; k < 40; k++)
        {
            car.Transform.Position = level.Transform.TransformPoint(new Vector3((rng.NextSingle() - 0.5f) * 16f, 0.2f + rng.NextSingle(), (rng.NextSingle() - 0.5f) * 16f));
            car.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.3f, (rng.NextSingle() - 0.5f) * 0.6f, (rng.NextSingle() - 0.5f) * 0.6f);
            Steps(1);
            var part = (Jitter2.Collision.Shapes.RigidBodyShape)box.Parts[0].Shape;
            var mesh = (MeshPart)mc.Parts[0];
            ref var da = ref part.RigidBody.Data;
            ref var db = ref mesh.RigidBody.Data;
            Assert.True(PhysicsWorld.BoxAxes(part, in da, out var centre, out var x, out var y, out var z));
            for (int i = 0; i < mesh.Tree.TriangleCount; i++)
            {
                var at = PhysicsWorld.TrianglePosition(mesh.Tree, i, mesh.RigidBody, out _, out _, out _, out _);
                PhysicsWorld.PlaneSpan(part, mesh, i, in at, out _, out float lowest, out float highest);
                PhysicsWorld.QuickSpan(mesh, i, in da, in db, in at, in centre, in x, in y, in z, out float quickLow, out float quickHigh);
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(lowest - quickLow), MathF.Abs(highest - quickHigh)));
            }
        }
        Assert.True(worst < PhysicsWorld.QuickSpanMargin / 10f, $"the quick span strays {worst} m from the exact one");
    }
}
