using System.Numerics;

namespace Fjordheim.Engine.Navigation;

public sealed partial class NavWorld
{
    private readonly Avoidance _avoidance = new();
    private int[] _bucketStart = [];
    private int[] _bucketItems = [];
    private int[] _agentBucket = [];
    private int[] _bucketFill = [];
    /// <summary>What avoidance reads of every agent, packed by agent order so a crowd's scan runs through memory in a line.</summary>
    private Packed[] _packed = [];
    /// <summary>Agent positions in bucket order, beside <see cref="_bucketItems"/>.</summary>
    private Vector2[] _bucketPos = [];

    private int _bucketsX, _bucketsZ;
    private float _bucketSize;
    private int[] _near = new int[16];
    private float[] _nearDist = new float[16];
    /// <summary>Each agent's neighbours as last gathered, <see cref="NavSettings.MaxNeighbours"/> slots an agent.</summary>
    private int[] _kept = [];
    private int[] _keptCount = [];
    private int _keptFor = -1;
    private bool _reuseKept;
    /// <summary>Each agent gathers its neighbours once in this many steps, staggered so every step does its share.</summary>
    private const int GatherEvery = 4;
    private int _stepCount;

    private struct Packed
    {
        public Vector2 Pos;
        public Vector2 Vel;
        public float Radius;
        public bool Fixed;
    }

    /// <summary>
    /// One navigation step: follow the obstacles, spend the search budget, then
    /// move every agent. Velocities are all chosen from where everyone stood
    /// before anyone moved, and applied in registration order.
    /// </summary>
    public void Step(float dt)
    {
        if (_disposed || !Grid.IsBuilt || !(dt > 0f)) return;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        StepAgents(dt);
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
    }

    /// <summary>How long the last step took, for frame statistics and benchmarks.</summary>
    public double LastStepMilliseconds { get; private set; }

    private void StepAgents(float dt)
    {
        FollowObstacles();
        for (int i = 0; i < _agents.Count; i++) if (_agents[i].NeedsPlacement) Place(_agents[i]);
        RunSearches();
        int n = _agents.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            // A root's position is its local one: no need to have its matrix worked out.
            var node = a.Node;
            var p = node.Parent is null ? node.LocalPosition : node.Position;
            a.Pos = new Vector2(p.X, p.Z);
            a.Class = Grid.ClassFor(a.Radius);
        }
        FillBuckets();
        // A quarter of the agents gather their neighbours afresh each step, the rest
        // reuse their last choice (with this step's positions): in the three steps
        // between gathers an agent moves some twenty centimetres, far less than the
        // distance it looks, so one that comes into range is still well clear when seen.
        int k = Math.Max(0, Settings.MaxNeighbours);
        if (_keptCount.Length < n || _kept.Length < n * k)
        {
            _keptCount = new int[n * 2];
            _kept = new int[n * 2 * k];
            _keptFor = -1;
        }
        _reuseKept = _keptFor == _agentsVersion;
        for (int i = 0; i < n; i++) ChooseVelocity(i, dt);
        _keptFor = _agentsVersion;
        _stepCount++;
        for (int i = 0; i < n; i++) Move(_agents[i], dt);
    }

    private void FillBuckets()
    {
        int n = _agents.Count;
        float size = MathF.Max((Settings.NeighbourDistance + 0.5f) * 0.5f, 0.5f);
        if (_bucketSize != size || _bucketsX == 0)
        {
            _bucketSize = size;
            _bucketsX = Math.Max(1, (int)MathF.Ceiling((Grid.Max.X - Grid.Min.X) / size));
            _bucketsZ = Math.Max(1, (int)MathF.Ceiling((Grid.Max.Y - Grid.Min.Y) / size));
            _bucketStart = new int[_bucketsX * _bucketsZ + 1];
        }
        if (_bucketItems.Length < n)
        {
            _bucketItems = new int[n * 2];
            _agentBucket = new int[n * 2];
            _bucketPos = new Vector2[n * 2];
            _packed = new Packed[n * 2];
        }
        Array.Clear(_bucketStart);
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _packed[i] = new Packed { Pos = a.Pos, Vel = a.Vel, Radius = a.Radius, Fixed = a.IsStopped || !a.IsOnNavArea };
            int b = BucketOf(a.Pos);
            _agentBucket[i] = b;
            _bucketStart[b + 1]++;
        }
        int buckets = _bucketsX * _bucketsZ;
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        if (_bucketFill.Length < buckets) _bucketFill = new int[buckets];
        Array.Copy(_bucketStart, _bucketFill, buckets);
        // Filled front to back, so every bucket keeps registration order.
        for (int i = 0; i < n; i++)
        {
            int slot = _bucketFill[_agentBucket[i]]++;
            _bucketItems[slot] = i;
            _bucketPos[slot] = _packed[i].Pos;
        }
    }

    private int BucketOf(Vector2 p)
    {
        int bx = Math.Clamp((int)MathF.Floor((p.X - Grid.Min.X) / _bucketSize), 0, _bucketsX - 1);
        int bz = Math.Clamp((int)MathF.Floor((p.Y - Grid.Min.Y) / _bucketSize), 0, _bucketsZ - 1);
        return bz * _bucketsX + bx;
    }

    /// <summary>The velocity the agent wants along its path: towards the next corner, braking for the end.</summary>
    private Vector2 Desired(NavAgent a)
    {
        if (a.PathCount < 2)
        {
            a.RemainingDistance = 0f;
            return Vector2.Zero;
        }
        float reach = MathF.Max(0.2f, a.Radius * 0.5f);
        while (a.PathNext < a.PathCount - 1)
        {
            var c = a.PathCorners[a.PathNext];
            float d = Vector2.Distance(a.Pos, c);
            // Pushed wide of a corner by a crowd, it may never touch it: seeing the one after is as good.
            if (d <= reach || (d < 2f && Grid.LineWalkable(a.Pos, a.PathCorners[a.PathNext + 1], a.Class))) a.PathNext++;
            else break;
        }
        var target = a.PathCorners[a.PathNext];
        var to = target - a.Pos;
        float dist = to.Length();
        float remaining = dist + a.PathSuffix[a.PathNext];
        a.RemainingDistance = remaining;
        float left = remaining - a.StoppingDistance;
        if (left <= 0.02f || dist < 1e-4f) return Vector2.Zero;
        float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * left));
        return to / dist * speed;
    }

    private void ChooseVelocity(int i, float dt)
    {
        var a = _agents[i];
        if (a.IsStopped || !a.IsOnNavArea)
        {
            a.NewVel = Vector2.Zero;
            if (a.IsOnNavArea && a.PathCount >= 2) Desired(a);
            return;
        }
        var desired = Desired(a);
        desired = KeepRight(a, desired, dt);
        var change = desired - a.Vel;
        float maxChange = MathF.Max(a.Acceleration, 0.01f) * dt;
        float cl = change.Length();
        var preferred = cl > maxChange ? a.Vel + change / cl * maxChange : desired;

        int max = Math.Max(0, Settings.MaxNeighbours);
        int slot = i * max;
        int count;
        if (_reuseKept && (i + _stepCount) % GatherEvery != 0) count = _keptCount[i];
        else
        {
            count = GatherNeighbours(i);
            Array.Copy(_near, 0, _kept, slot, count);
            _keptCount[i] = count;
        }
        if (count == 0)
        {
            float pl = preferred.Length();
            a.NewVel = pl > a.Speed ? preferred / pl * a.Speed : preferred;
            return;
        }
        _avoidance.Begin(a.Pos, a.Vel, a.Radius, MathF.Max(a.Speed, 0f), Settings.TimeHorizon, dt, count);
        for (int k = 0; k < count; k++)
        {
            int j = _kept[slot + k];
            ref readonly var o = ref _packed[j];
            // Against one that will not step aside, all of the dodging is ours.
            _avoidance.AddNeighbour(o.Pos, o.Vel, o.Radius, o.Fixed ? 1f : 0.5f, i < j);
        }
        a.NewVel = _avoidance.Solve(preferred);
    }

    /// <summary>
    /// Two agents squarely in each other's way, or one hemmed against a wall,
    /// can each wait for the other for ever. One that has wanted to walk for a
    /// while and barely moved bears off to its right, as people do; everyone
    /// bears the same way, so two facing each other pass side by side.
    /// </summary>
    private static Vector2 KeepRight(NavAgent a, Vector2 desired, float dt)
    {
        float want = desired.Length();
        // Near its goal it waits its turn instead: bearing off there only stirs the ones already standing.
        if (want < 0.05f || a.RemainingDistance - a.StoppingDistance < 1.5f)
        {
            a.StuckTime = 0f;
            return desired;
        }
        float have = a.Vel.Length();
        if (have < 0.2f * want) a.StuckTime += dt;
        else if (have > 0.5f * want) a.StuckTime = MathF.Max(0f, a.StuckTime - dt);
        if (a.StuckTime < StandoffSeconds) return desired;
        // A short sidestep, then a fresh look straight ahead.
        if (a.StuckTime > StandoffSeconds + 1f) { a.StuckTime = 0f; return desired; }
        var right = new Vector2(desired.Y, -desired.X);
        return Vector2.Normalize(desired + right * 1.2f) * want;
    }

    private const float StandoffSeconds = 0.4f;

    /// <summary>
    /// The nearest agents within the neighbour distance, nearest first (ties by
    /// registration), from the buckets under the square round the agent. Buckets
    /// half the distance across keep that square close to the circle it stands
    /// for, so a crowd's scan reads few agents beyond the ones it keeps.
    /// </summary>
    private int GatherNeighbours(int i)
    {
        int max = Math.Max(0, Settings.MaxNeighbours);
        if (_near.Length < max)
        {
            _near = new int[max];
            _nearDist = new float[max];
        }
        if (max == 0) return 0;
        var pos = _packed[i].Pos;
        float range = Settings.NeighbourDistance + _packed[i].Radius;
        float rangeSq = range * range;
        var min = Grid.Min;
        int x0 = Math.Max(0, (int)MathF.Floor((pos.X - range - min.X) / _bucketSize));
        int x1 = Math.Min(_bucketsX - 1, (int)MathF.Floor((pos.X + range - min.X) / _bucketSize));
        int z0 = Math.Max(0, (int)MathF.Floor((pos.Y - range - min.Y) / _bucketSize));
        int z1 = Math.Min(_bucketsZ - 1, (int)MathF.Floor((pos.Y + range - min.Y) / _bucketSize));
        int count = 0;
        if (x0 > x1 || z0 > z1) return 0;
        var near = _near;
        var nearDist = _nearDist;
        var items = _bucketItems;
        var positions = _bucketPos;
        var starts = _bucketStart;
        float worst = float.MaxValue;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * _bucketsX;
            // Buckets of one row lie side by side, so the row is one run.
            for (int s = starts[row + x0], e = starts[row + x1 + 1]; s < e; s++)
            {
                float d = Vector2.DistanceSquared(pos, positions[s]);
                if (d >= rangeSq || d > worst) continue;
                int j = items[s];
                if (j == i) continue;
                if (count == max && d == worst && j > near[count - 1]) continue;
                int at = count < max ? count++ : count - 1;
                while (at > 0 && (nearDist[at - 1] > d || (nearDist[at - 1] == d && near[at - 1] > j)))
                {
                    near[at] = near[at - 1];
                    nearDist[at] = nearDist[at - 1];
                    at--;
                }
                near[at] = j;
                nearDist[at] = d;
                if (count == max) worst = nearDist[count - 1];
            }
        }
        return count;
    }

    private void Move(NavAgent a, float dt)
    {
        if (!a.IsOnNavArea) return;
        var from = a.Pos;
        if (!Grid.IsWalkable(from, a.Class))
        {
            // The ground was taken from under it (a new building): out to the nearest walkable point.
            int cell = Grid.NearestWalkableCell(from, a.Class, Settings.SnapDistance);
            if (cell >= 0) from = Grid.CellCentre(cell);
        }
        var to = from + a.NewVel * dt;
        var at = Grid.Constrain(from, to, a.Class);
        a.Vel = at == to ? a.NewVel : (at - from) / dt;
        a.Velocity = new Vector3(a.Vel.X, 0f, a.Vel.Y);
        var node = a.Node;
        float height = Grid.GroundY + a.BaseOffset;
        if (at != a.Pos || (node.Parent is null ? node.LocalPosition.Y : node.Position.Y) != height)
            node.Position = new Vector3(at.X, height, at.Y);
        a.Pos = at;
        Turn(a, a.Vel, dt);
    }

    private static void Turn(NavAgent a, Vector2 vel, float dt)
    {
        if (vel.LengthSquared() < 0.01f || a.AngularSpeed <= 0f) return;
        float want = MathF.Atan2(vel.X, vel.Y);
        var node = a.Node;
        // While the node still holds the turn made last step, its heading is known without reading it back.
        bool ours = a.HasTurned && node.Parent is null && node.LocalRotation == a.TurnedTo;
        float have;
        if (ours) have = a.Yaw;
        else
        {
            var f = node.Forward;
            have = MathF.Atan2(f.X, f.Z);
        }
        float diff = want - have;
        while (diff > MathF.PI) diff -= 2f * MathF.PI;
        while (diff < -MathF.PI) diff += 2f * MathF.PI;
        float step = a.AngularSpeed * MathF.PI / 180f * dt;
        float yaw = MathF.Abs(diff) <= step ? want : have + MathF.Sign(diff) * step;
        if (ours && yaw == have) return;
        node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        a.Yaw = yaw;
        a.HasTurned = node.Parent is null;
        if (a.HasTurned) a.TurnedTo = node.LocalRotation;
    }
}
