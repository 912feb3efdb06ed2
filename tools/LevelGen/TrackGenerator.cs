using System.Globalization;
using System.Numerics;
using System.Text;
using AirtimeRush.Engine;

namespace AirtimeRush.LevelGen;

/// <summary>
/// Writes a level file from the track pieces of the level format: a road of straights and banked
/// curves laid out by a turtle, with ramps, table-tops, kickers and gap jumps, speed and XP zones,
/// goalposts, checkpoints, opponents, hazards and the scenery of the level's environment. How hard
/// a level is follows its number (13 gentle, 60 the hardest); its seed picks the layout, so the same
/// level and seed always give the same file.
/// </summary>
public static class TrackGenerator
{
    public const int FirstLevel = 13;
    public const int LastLevel = 60;

    /// <summary>
    /// Levels whose first layout played badly (an opponent in the way at a ramp, a curve straight
    /// after a landing) and the seed that replaced it.
    /// </summary>
    private static readonly Dictionary<int, int> Retuned = new()
    {
        [19] = 6019, // stuck against the table-top's landing wedge
        [26] = 6026, // the keyboard driver came to the first gap too slow behind the opponent
        [27] = 6027, // tangled with the opponent in a curve
        [28] = 6028, // at a 1/60 s frame the car reached a gap jump slow and crooked
        [30] = 6030, // the keyboard driver reached a late lava gap's ramp weaving at 70 km/h and fell in
        [42] = 6042, // the keyboard driver reached a late lava gap's ramp beside the opponent and fell in
        [43] = 6043, // the keyboard driver came to a late gap too slow
        [47] = 7047, // tangled with the opponent in a curve; then, on 6047, the AI driver now and then stopped against a prop late in the race
        [49] = 6049, // the keyboard driver reached a late lava gap's ramp weaving and fell in
        [53] = 6053, // at a 1/60 s frame the car left the road in a curve
        [58] = 7058, // the keyboard driver reached a late lava gap's ramp at 65 km/h beside the opponent and fell in (6058: fell into the first gap)
        [59] = 6059, // the keyboard driver reached a late lava gap's ramp weaving and fell in
        [60] = 5060, // tangled with the opponent in a curve
    };

    /// <summary>The seed a level is generated from unless one is given.</summary>
    public static int SeedOf(int level) => Retuned.TryGetValue(level, out int seed) ? seed : 1000 + level * 37;

    /// <summary>Difficulty in [0, 1]: 0 at the first generated level, 1 at the last.</summary>
    public static float Difficulty(int level) => Math.Clamp((level - FirstLevel) / (float)(LastLevel - FirstLevel), 0f, 1f);

    /// <summary>Environments run 1, 2, 3, 4, 1, ... with the level number, as the hand-made ones do.</summary>
    public static int EnvOf(int level) => (level - 1) % 4 + 1;

    /// <summary>Road the generator stays under (metres of road, all pieces together).</summary>
    public const float MaxRoadLength = 7900f;

    public static string Generate(int level, int seed, int opponentTemplates)
    {
        // Long layouts are laid again with shorter straights until the road fits.
        float stretch = 1f;
        for (int attempt = 0; ; attempt++)
        {
            var g = new Layout(level, seed, opponentTemplates, stretch);
            g.Run();
            if (g.RoadLength <= MaxRoadLength) return g.Write();
            if (attempt >= 8) throw new InvalidOperationException($"level {level}, seed {seed}: {g.RoadLength:0} m of road even with the straights cut to {stretch:0.00}");
            stretch *= 0.9f;
        }
    }

    /// <summary>A small deterministic generator (xorshift64*), so files never depend on the runtime's Random.</summary>
    internal sealed class Rng(int seed)
    {
        private ulong _s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

        public uint Next()
        {
            _s ^= _s >> 12;
            _s ^= _s << 25;
            _s ^= _s >> 27;
            return (uint)((_s * 0x2545F4914F6CDD1DUL) >> 32);
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Float() => (Next() >> 8) / 16777216f;

        public float Range(float min, float max) => min + (max - min) * Float();

        /// <summary>Uniform in [min, max).</summary>
        public int Int(int min, int max) => min + (int)(Next() % (uint)(max - min));

        public bool Chance(float p) => Float() < p;

        public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
    }

    private enum Feature { Gap, TableTop, Ramp, Kicker, SpeedRun }

    /// <summary>A point of the road every few metres, for placing things beside it.</summary>
    private sealed record Sample(float Along, Vector3 Pos, float Yaw, bool Plain);

    private sealed class Layout
    {
        private readonly int _level;
        private readonly int _env;
        private readonly float _t;
        private readonly int _templates;
        private readonly float _stretch;
        private readonly int _seed;
        private readonly Rng _rng;
        private readonly float _width;

        private Vector3 _pos;
        private float _yaw;
        private float _along;

        private readonly List<Vector3> _roadPath = new();
        private readonly List<float> _roadBank = new();
        private readonly List<string> _track = new();
        private readonly List<(Vector3 Pos, float? Speed)> _waypoints = new();
        private readonly List<Sample> _samples = new();
        private readonly List<string> _zones = new();
        private readonly List<string> _hazards = new();
        private readonly List<(string Kind, Vector3 Pos, float Yaw, Vector3 Scale)> _scenery = new();
        /// <summary>Route distances where a jump's run-up starts and where its landing ends: nothing is placed between.</summary>
        private readonly List<(float From, float To, bool Gap)> _busy = new();
        /// <summary>Footprints of everything on or beside the road, for keeping scenery clear: segment ends and half-width.</summary>
        private readonly List<(Vector3 A, Vector3 B, float Half)> _solid = new();
        private readonly List<(Vector3 Pos, float Yaw)> _checkpoints = new();
        private readonly List<int> _gapKinds = new();

        public float RoadLength { get; private set; }
        private Vector3 _finish;
        private float _finishYaw;
        private string _opponent = "";

        public Layout(int level, int seed, int templates, float stretch)
        {
            _level = level;
            _env = EnvOf(level);
            _t = Difficulty(level);
            _templates = Math.Max(1, templates);
            _stretch = stretch;
            _seed = seed;
            _rng = new Rng(seed);
            // Narrower roads on the harder levels.
            _width = MathF.Round(22f - 3f * _t * _rng.Range(0.6f, 1f));
        }

        /// <summary>Speed limit on the straights, km/h: fast, but slow enough to brake for the next curve or ramp.</summary>
        private float Cruise => MathF.Round(MathUtil.Lerp(160f, 170f, _t));

        private Vector3 Fwd => LevelGeometry.Heading(_yaw);
        private Vector3 Right => LevelGeometry.RightOf(Fwd);

        // ---- The road ----------------------------------------------------------------------

        /// <summary>Adds a road point ahead; optionally a waypoint on it.</summary>
        private void RoadPoint(Vector3 p, float bank, bool waypoint, float? speed = null, bool plain = true)
        {
            if (_roadPath.Count > 0)
            {
                var from = _roadPath[^1];
                float len = Vector3.Distance(from, p);
                var dir = LevelGeometry.Flat(p - from);
                float yaw = dir.LengthSquared() > 1e-6f ? LevelGeometry.YawOf(dir) : _yaw;
                for (float s = 5f; s < len; s += 5f)
                    _samples.Add(new Sample(_along + s, Vector3.Lerp(from, p, s / len), yaw, plain && bank == 0f && _roadBank[^1] == 0f));
                _along += len;
                RoadLength += len;
                _solid.Add((from, p, _width / 2 + 1.5f));
            }
            _roadPath.Add(p);
            _roadBank.Add(bank);
            if (waypoint) _waypoints.Add((p, speed));
        }

        private void EndRoad()
        {
            if (_roadPath.Count >= 2)
            {
                var sb = new StringBuilder();
                sb.Append("{\"type\": \"road\", \"path\": [");
                sb.Append(string.Join(", ", _roadPath.Select(P)));
                sb.Append("], \"width\": ").Append(F(_width));
                if (_roadBank.Any(b => b != 0f)) sb.Append(", \"bank\": [").Append(string.Join(", ", _roadBank.Select(b => F(b)))).Append(']');
                sb.Append('}');
                _track.Add(sb.ToString());
            }
            _roadPath.Clear();
            _roadBank.Clear();
        }

        /// <summary>Starts a new road at a point after a gap (the distance jumped counts as route, not road).</summary>
        private void StartRoad(Vector3 p)
        {
            _roadPath.Add(p);
            _roadBank.Add(0f);
            _waypoints.Add((p, null));
        }

        /// <summary>Straight road ahead, a point every 40 m or less; the last <paramref name="limited"/> points carry <paramref name="speed"/>.</summary>
        private void Straight(float length, float? speed = null, int limited = 0)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(length / 40f));
            float step = length / steps;
            for (int i = 1; i <= steps; i++)
            {
                _pos += Fwd * step;
                RoadPoint(_pos, 0f, true, steps - i < limited ? speed : Cruise);
            }
        }

        /// <summary>
        /// A banked curve: the bank rolls in over five points 5 m apart, holds round the arc and
        /// rolls out again. A positive angle turns left.
        /// </summary>
        private void Turn(float angle, float radius)
        {
            float bank = MathF.Sign(angle) * 10f;
            float speed = MathF.Round(MathF.Min(165f, 3.6f * MathF.Sqrt(7.5f * radius)));
            for (int k = 1; k <= 5; k++)
            {
                _pos += Fwd * 5f;
                RoadPoint(_pos, Round1(bank * k / 6f), k == 5, null, false);
            }
            float arc = MathF.Abs(angle) * MathUtil.Deg2Rad * radius;
            int n = Math.Max(2, (int)MathF.Ceiling(arc / 24f));
            float d = angle / n;
            float chord = 2f * radius * MathF.Sin(MathF.Abs(d) * MathUtil.Deg2Rad / 2f);
            for (int i = 0; i < n; i++)
            {
                _yaw += d / 2f;
                _pos += Fwd * chord;
                _yaw += d / 2f;
                RoadPoint(_pos, Round1(bank), true, speed, false);
            }
            for (int k = 5; k >= 1; k--)
            {
                _pos += Fwd * 5f;
                RoadPoint(_pos, Round1(bank * k / 6f), false, null, false);
            }
            _yaw = MathUtil.WrapSigned(_yaw);
        }

        /// <summary>A curve that keeps the layout heading roughly away from the start, so the road never crosses itself.</summary>
        private void SomeTurn()
        {
            float angle = _rng.Range(30f, 55f + 35f * _t);
            float radius = MathF.Max(80f, MathUtil.Lerp(210f, 100f, _t) * _rng.Range(0.8f, 1.2f));
            float sign = _rng.Chance(0.5f) ? 1f : -1f;
            if (MathF.Abs(_yaw + sign * angle) > 90f) sign = -sign;
            if (MathF.Abs(_yaw + sign * angle) > 90f) angle = MathF.Max(20f, 90f - MathF.Abs(_yaw));
            Turn(sign * angle, radius);
            if (_rng.Chance(0.25f + 0.35f * _t))
            {
                // An S-bend: straight back the other way after a short straight.
                Straight(_rng.Range(25f, 50f));
                float back = -sign * _rng.Range(25f, angle);
                if (MathF.Abs(_yaw + back) > 90f) back = -back;
                Turn(back, radius * _rng.Range(0.9f, 1.2f));
            }
            Straight(_rng.Range(40f, 120f) * _stretch);
        }

        // ---- Features ----------------------------------------------------------------------

        private void Busy(float from, float to, bool gap) => _busy.Add((from, to, gap));

        /// <summary>A ramp over a gap of water, lava or nothing, onto a wide landing pad.</summary>
        private void GapJump()
        {
            float gap = MathF.Round(MathUtil.Lerp(30f, 46f, _t) + _rng.Range(0f, 4f));
            float length = _rng.Chance(0.5f) ? 18f : 20f;
            float height = MathF.Round(_rng.Range(4f, 5f) * 2f) / 2f;
            // Speed at the foot that carries the car about 28 m past the far edge.
            float speed = JumpSpeed(gap + 28f, length, height);
            float runStart = _along;
            Straight(MathF.Max(170f, _rng.Range(170f, 210f) * _stretch), speed, 2);
            var foot = _pos;
            _track.Add($"{{\"type\": \"ramp\", \"pos\": {P(foot)}, \"yaw\": {F(_yaw)}, \"length\": {F(length)}, \"width\": 18, \"height\": {F(height)}}}");
            _pos += Fwd * length;
            RoadPoint(_pos, 0f, false, null, false);
            _waypoints.Add((_pos + new Vector3(0, height, 0), speed));
            EndRoad();
            var lip = _pos;
            int kind = GapKind();
            _gapKinds.Add(kind);
            string kindName = kind switch { 0 => "water", 1 => "lava", _ => "void" };
            var centre = lip + Fwd * (gap / 2f) + new Vector3(0, -5.5f, 0);
            _track.Add($"{{\"type\": \"gap\", \"box\": {{\"center\": {P(centre)}, \"size\": [{F(_width + 30f)}, 10, {F(gap)}], \"yaw\": {F(_yaw)}}}, \"kind\": \"{kindName}\"}}");
            _along += gap;
            _pos = lip + Fwd * gap;
            StartRoad(_pos);
            const float pad = 90f;
            _track.Add($"{{\"type\": \"platform\", \"pos\": {P(_pos + Fwd * (pad / 2f) + new Vector3(0, 0.05f, 0))}, \"yaw\": {F(_yaw)}, \"size\": [{F(_width + 18f)}, 1, {F(pad)}]}}");
            _solid.Add((_pos, _pos + Fwd * pad, (_width + 18f) / 2 + 1f));
            _solid.Add((lip, _pos, (_width + 30f) / 2 + 1f));
            Straight(MathF.Max(200f, _rng.Range(200f, 240f) * _stretch));
            Busy(runStart + 20f, _along - 40f, true);
        }

        private int GapKind() => _env switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            _ => _gapKinds.Count % 2 == 0 ? 2 : 0,
        };

        /// <summary>Speed at a ramp's foot, km/h, for a flight of <paramref name="range"/> metres from its lip down to the road.</summary>
        private static float JumpSpeed(float range, float length, float height)
        {
            float theta = MathF.Atan2(height, length);
            float lo = 15f, hi = 60f;
            for (int i = 0; i < 40; i++)
            {
                float v = (lo + hi) / 2f;
                float vs = v * MathF.Sin(theta), vc = v * MathF.Cos(theta);
                float x = vc * (vs + MathF.Sqrt(vs * vs + 2f * 9.81f * height)) / 9.81f;
                if (x < range) lo = v; else hi = v;
            }
            return MathF.Round(Math.Clamp(lo * 3.6f, 95f, 135f));
        }

        /// <summary>A ramp up onto a raised deck and a long wedge back down: the car jumps the deck's length.</summary>
        private void TableTop()
        {
            float height = 5f;
            float deck = MathF.Round(_rng.Range(70f, 80f));
            float speed = 95f;
            float runStart = _along;
            Straight(MathF.Max(150f, _rng.Range(150f, 190f) * _stretch), speed, 2);
            XpZone(60f);
            var foot = _pos;
            _track.Add($"{{\"type\": \"ramp\", \"pos\": {P(foot)}, \"yaw\": {F(_yaw)}, \"length\": 18, \"width\": 18, \"height\": {F(height)}}}");
            var lip = foot + Fwd * 18f;
            _waypoints.Add((lip + new Vector3(0, height, 0), speed));
            var deckEnd = lip + Fwd * deck;
            _track.Add($"{{\"type\": \"platform\", \"pos\": {P(lip + Fwd * (deck / 2f) + new Vector3(0, height, 0))}, \"yaw\": {F(_yaw)}, \"size\": [18, {F(height)}, {F(deck)}]}}");
            _waypoints.Add((deckEnd + new Vector3(0, height, 0), null));
            var landingFoot = deckEnd + Fwd * 50f;
            _track.Add($"{{\"type\": \"landing\", \"pos\": {P(landingFoot)}, \"yaw\": {F(MathUtil.WrapSigned(_yaw + 180f))}, \"length\": 50, \"width\": 18, \"height\": {F(height)}}}");
            _pos = landingFoot;
            RoadPoint(_pos, 0f, true, null, false);
            Straight(MathF.Max(150f, _rng.Range(150f, 190f) * _stretch));
            Busy(runStart + 20f, _along - 40f, false);
        }

        /// <summary>A ramp on the road: the car flies and lands on the road further on.</summary>
        private void PlainRamp()
        {
            float height = MathF.Round(_rng.Range(3.5f, 4.5f) * 2f) / 2f;
            float speed = MathF.Round(_rng.Range(110f, 125f + 10f * _t));
            float runStart = _along;
            Straight(MathF.Max(160f, _rng.Range(160f, 200f) * _stretch), speed, 2);
            var foot = _pos;
            _track.Add($"{{\"type\": \"ramp\", \"pos\": {P(foot)}, \"yaw\": {F(_yaw)}, \"length\": 18, \"width\": 18, \"height\": {F(height)}}}");
            _pos += Fwd * 18f;
            RoadPoint(_pos, 0f, false, null, false);
            _waypoints.Add((_pos + new Vector3(0, height, 0), speed));
            Straight(MathF.Max(200f, _rng.Range(200f, 240f) * _stretch));
            Busy(runStart + 20f, _along - 40f, false);
        }

        /// <summary>A short lip that hops the car through a goalpost (a bonus zone between two posts).</summary>
        private void Kicker()
        {
            Straight(MathF.Max(80f, _rng.Range(80f, 120f) * _stretch), 120f, 2);
            var at = _pos;
            _track.Add($"{{\"type\": \"kicker\", \"pos\": {P(at)}, \"yaw\": {F(_yaw)}, \"length\": 6, \"width\": 16, \"height\": 0.7}}");
            _zones.Add($"{{\"tag\": \"goalpost\", \"box\": {{\"center\": {P(at + new Vector3(0, 5, 0))}, \"size\": [{F(_width + 2f)}, 10, 2], \"yaw\": {F(_yaw)}}}}}");
            foreach (float side in new[] { -1f, 1f })
            {
                var post = at + Right * side * (_width / 2f + 2f);
                // Posts 10 m tall above the road, reaching down to the ground beside it.
                float groundY = GroundNear(post);
                _scenery.Add(("bridge_pillar", post with { Y = 10f }, 0f, new Vector3(0.3f, (10f - groundY) / 20f, 0.3f)));
                _solid.Add((post, post, 2f));
            }
            Busy(_along - 15f, _along + 30f, false);
            Straight(MathF.Max(150f, _rng.Range(150f, 190f) * _stretch));
        }

        /// <summary>A fast stretch between a "time2" and a "time1" zone (the game clock runs faster in between).</summary>
        private void SpeedRun()
        {
            Straight(40f);
            _zones.Add(ZoneAt("time2", _pos, 8f, 4f));
            float from = _along;
            Straight(_rng.Range(120f, 200f) * _stretch);
            Turn(ClampTurn(_rng.Range(20f, 35f)), MathUtil.Lerp(260f, 200f, _t));
            Straight(_rng.Range(100f, 160f) * _stretch);
            _zones.Add(ZoneAt("time1", _pos, 8f, 4f));
            Busy(from, _along, false);
            Straight(40f);
        }

        private float ClampTurn(float angle)
        {
            float sign = _rng.Chance(0.5f) ? 1f : -1f;
            if (MathF.Abs(_yaw + sign * angle) > 90f) sign = -sign;
            return sign * angle;
        }

        /// <summary>An XP zone a little before the end of the run-up just laid (about <paramref name="before"/> m back).</summary>
        private void XpZone(float before)
        {
            var at = _pos - Fwd * before;
            _zones.Add(ZoneAt("XP", at, 8f, 4f));
        }

        private string ZoneAt(string tag, Vector3 at, float height, float depth) =>
            $"{{\"tag\": \"{tag}\", \"box\": {{\"center\": {P(at + new Vector3(0, height / 2f, 0))}, \"size\": [{F(_width + 2f)}, {F(height)}, {F(depth)}], \"yaw\": {F(_yaw)}}}}}";

        // ---- The whole level ---------------------------------------------------------------

        public void Run()
        {
            // The road starts a little behind the start line; the route starts on it.
            var behind = new Vector3(0, 0, -30f);
            _roadPath.Add(behind);
            _roadBank.Add(0f);
            _solid.Add((behind, Vector3.Zero, _width / 2 + 1.5f));
            _pos = Vector3.Zero;
            _yaw = 0f;
            _waypoints.Add((_pos, null));

            var plan = new List<Feature>();
            int gaps = 2 + (int)MathF.Round(2f * _t);
            int tables = 1 + (_t > 0.5f ? 1 : 0);
            int ramps = 1 + (_t > 0.75f ? 1 : 0);
            int speedRuns = 1 + (_t > 0.85f ? 1 : 0);
            for (int i = 0; i < gaps; i++) plan.Add(Feature.Gap);
            for (int i = 0; i < tables; i++) plan.Add(Feature.TableTop);
            for (int i = 0; i < ramps; i++) plan.Add(Feature.Ramp);
            for (int i = 0; i < speedRuns; i++) plan.Add(Feature.SpeedRun);
            plan.Add(Feature.Kicker);
            // Shuffle, then keep a jump out of the first place only on the gentlest levels.
            for (int i = plan.Count - 1; i > 0; i--)
            {
                int j = _rng.Int(0, i + 1);
                (plan[i], plan[j]) = (plan[j], plan[i]);
            }

            Straight(_rng.Range(120f, 200f) * _stretch);
            float target = MathUtil.Lerp(4500f, 7000f, _t) * _rng.Range(0.96f, 1.04f);
            float perTurn = MathF.Max(0f, target - Estimate(plan)) / 300f / (plan.Count + 1);
            for (int i = 0; i < plan.Count; i++)
            {
                int turns = Math.Max(i == 0 ? 1 : 0, (int)MathF.Round(perTurn + _rng.Range(-0.4f, 0.4f)));
                for (int k = 0; k < turns; k++) SomeTurn();
                switch (plan[i])
                {
                    case Feature.Gap: GapJump(); break;
                    case Feature.TableTop: TableTop(); break;
                    case Feature.Ramp: PlainRamp(); break;
                    case Feature.Kicker: Kicker(); break;
                    case Feature.SpeedRun: SpeedRun(); break;
                }
            }
            while (_along < target - 400f && RoadLength < MaxRoadLength - 900f) SomeTurn();
            Straight(_rng.Range(150f, 200f) * _stretch);

            _finish = _pos;
            _finishYaw = _yaw;
            const float runOut = 40f;
            _pos += Fwd * 12f;
            RoadPoint(_pos, 0f, true);
            _pos += Fwd * (runOut - 12f);
            RoadPoint(_pos, 0f, false);
            EndRoad();
            // The wall that closes the run-out stands on its last metre, not out past the road's end.
            var stop = _finish + Fwd * (runOut - 1f);
            _track.Add($"{{\"type\": \"barrier\", \"path\": [{P(stop + Right * (_width / 2f + 1f))}, {P(stop - Right * (_width / 2f + 1f))}], \"height\": 1.5}}");
            _solid.Add((stop + Right * (_width / 2f + 1f), stop - Right * (_width / 2f + 1f), 2f));

            PlaceCheckpoints();
            PlaceOpponents();
            PlaceHazards();
            PlaceScenery();
        }

        private static float Estimate(List<Feature> plan) => 400f + plan.Sum(f => f switch
        {
            Feature.Gap => 470f,
            Feature.TableTop => 450f,
            Feature.Ramp => 400f,
            Feature.Kicker => 230f,
            _ => 480f,
        });

        /// <summary>The plain sample nearest a route distance, at least <paramref name="after"/> along and clear of jumps.</summary>
        private Sample? SpotNear(float along, float after, float clearBefore = 0f)
        {
            Sample? best = null;
            foreach (var s in _samples)
            {
                if (!s.Plain || s.Along < after || s.Along > _along - 60f) continue;
                if (_busy.Any(b => s.Along >= b.From - (b.Gap ? clearBefore : 0f) && s.Along <= b.To)) continue;
                if (best == null || MathF.Abs(s.Along - along) < MathF.Abs(best.Along - along)) best = s;
            }
            return best;
        }

        private void PlaceCheckpoints()
        {
            int count = 7 + (int)MathF.Round(5f * _t);
            float last = 150f;
            for (int i = 0; i < count; i++)
            {
                float target = _along * (i + 1) / (count + 1);
                // A revive starts from a standstill: keep well back from the next gap's run-up.
                var s = SpotNear(MathF.Max(target, last + 150f), last + 150f, 120f);
                if (s == null) continue;
                _checkpoints.Add((s.Pos, s.Yaw));
                last = s.Along;
            }
        }

        private void PlaceOpponents()
        {
            int dormant = _t < 0.4f ? 2 : 3;
            int template = _rng.Int(0, _templates);
            var start = Vector3.Zero;
            var spawn = start + LevelGeometry.RightOf(LevelGeometry.Heading(0)) * 5f + new Vector3(0, 0, 8f);
            var parked = new List<string>();
            var swaps = new List<string>();
            float after = 400f;
            for (int k = 0; k < dormant && after < _along - 300f; k++)
            {
                // The parked car stands on a plain straight clear of jumps; its trigger is 100 to 140 m before it.
                float target = _along * (k + 1) / (dormant + 1) + 60f;
                var park = SpotNear(MathF.Max(target, after), after, 120f);
                if (park == null) break;
                var trigger = _samples.Where(s => s.Along >= park.Along - 140f && s.Along <= park.Along - 100f)
                    .OrderBy(s => MathF.Abs(s.Along - (park.Along - 120f))).FirstOrDefault();
                if (trigger == null)
                {
                    after = park.Along + 20f;
                    k--;
                    continue;
                }
                var at = park.Pos + LevelGeometry.RightOf(LevelGeometry.Heading(park.Yaw)) * 6f;
                int id = parked.Count;
                int t = (template + 1 + id) % _templates;
                parked.Add($"{{\"template\": {t}, \"pose\": {{\"pos\": {P(at)}, \"yaw\": {F(park.Yaw)}}}, \"id\": {id}}}");
                swaps.Add($"{{\"box\": {{\"center\": {P(trigger.Pos + new Vector3(0, 3, 0))}, \"size\": [{F(_width + 2f)}, 6, 4], \"yaw\": {F(trigger.Yaw)}}}, \"collider_id\": {id}, \"waypoint\": {NearestWaypoint(at)}}}");
                after = park.Along + 250f;
            }
            var sb = new StringBuilder();
            sb.Append("{\n");
            sb.Append($"    \"template\": {template},\n");
            sb.Append($"    \"spawn\": {{\"pos\": {P(spawn)}, \"yaw\": 0}},\n");
            sb.Append("    \"dormant\": [\n      ").Append(string.Join(",\n      ", parked)).Append("\n    ],\n");
            sb.Append("    \"swaps\": [\n      ").Append(string.Join(",\n      ", swaps)).Append("\n    ]\n  }");
            _opponent = sb.ToString();
        }

        /// <summary>The sample nearest a route distance, if one is within a few metres of it.</summary>
        private Sample? SampleAt(float along)
        {
            Sample? best = null;
            foreach (var s in _samples)
                if (MathF.Abs(s.Along - along) <= 6f && (best == null || MathF.Abs(s.Along - along) < MathF.Abs(best.Along - along))) best = s;
            return best;
        }

        private int NearestWaypoint(Vector3 p)
        {
            int best = 0;
            for (int i = 1; i < _waypoints.Count; i++)
                if (Vector3.Distance(_waypoints[i].Pos, p) < Vector3.Distance(_waypoints[best].Pos, p)) best = i;
            return best;
        }

        private void PlaceHazards()
        {
            string[] kinds = ["crate", "barrel", "fence", "cone", "sign"];
            int rows = 1 + (int)MathF.Round(3f * _t);
            int spinners = 1 + (int)MathF.Round(2f * _t);
            int scatters = 1 + (int)MathF.Round(2f * _t);
            bool emitter = _level % 3 == 0;
            var used = new List<float>();

            Sample? Free(float frac)
            {
                for (int tries = 0; tries < 12; tries++)
                {
                    var s = SpotNear(_along * frac + tries * 37f, 200f);
                    if (s != null && used.All(u => MathF.Abs(u - s.Along) > 60f))
                    {
                        used.Add(s.Along);
                        return s;
                    }
                }
                return null;
            }

            for (int r = 0; r < rows; r++)
            {
                var s = Free(_rng.Range(0.1f, 0.9f));
                if (s == null) continue;
                int pieces = _rng.Int(4, 7);
                for (int i = 0; i < pieces; i++)
                {
                    // Each piece beside the road where it runs then, so a row that reaches a curve follows it.
                    var at = SampleAt(s.Along + i * 8f);
                    if (at == null || !at.Plain) break;
                    float side = i % 2 == 0 ? 1f : -1f;
                    var p = at.Pos + LevelGeometry.RightOf(LevelGeometry.Heading(at.Yaw)) * side * (_width / 2f - 1f);
                    _hazards.Add($"{{\"type\": \"breakable\", \"pos\": {P(p)}, \"yaw\": {F(at.Yaw)}, \"kind\": \"{_rng.Pick(kinds)}\"}}");
                }
            }
            for (int r = 0; r < spinners; r++)
            {
                var s = Free(_rng.Range(0.1f, 0.9f));
                if (s == null) continue;
                var right = LevelGeometry.RightOf(LevelGeometry.Heading(s.Yaw));
                foreach (float side in new[] { 1f, -1f })
                {
                    var at = s.Pos + right * side * (_width / 2f + 2f) + new Vector3(0, 1f, 0);
                    _hazards.Add($"{{\"type\": \"spinner\", \"pos\": {P(at)}, \"yaw\": {F(s.Yaw)}, \"size\": [6, 1, 1], \"spin\": {F(MathF.Round(_rng.Range(90f, 150f)))}}}");
                    _solid.Add((at, at, 4f));
                }
            }
            for (int r = 0; r < scatters; r++)
            {
                var s = Free(_rng.Range(0.1f, 0.9f));
                if (s == null) continue;
                float side = _rng.Chance(0.5f) ? 1f : -1f;
                var at = s.Pos + LevelGeometry.RightOf(LevelGeometry.Heading(s.Yaw)) * side * (_width / 2f + 1f) + new Vector3(0, 0.5f, 0);
                _hazards.Add($"{{\"type\": \"scatter\", \"pos\": {P(at)}, \"yaw\": {F(s.Yaw)}, \"count\": {_rng.Int(8, 15)}, \"min_force\": 2, \"max_force\": 8}}");
                _solid.Add((at, at, 8f));
            }
            if (emitter)
            {
                // A bullet emitter on a tower beside the road, firing across above the cars.
                var s = Free(_rng.Range(0.3f, 0.7f));
                if (s != null)
                {
                    float side = _rng.Chance(0.5f) ? 1f : -1f;
                    var right = LevelGeometry.RightOf(LevelGeometry.Heading(s.Yaw));
                    var at = s.Pos + right * side * 16f + new Vector3(0, 7f, 0);
                    _hazards.Add($"{{\"type\": \"emitter\", \"pos\": {P(at)}, \"yaw\": {F(MathUtil.WrapSigned(s.Yaw + side * 90f))}}}");
                    var tower = s.Pos + right * side * 19f;
                    _scenery.Add(("tower", tower with { Y = -17f }, 0f, new Vector3(0.5f, 1f, 0.5f)));
                    _solid.Add((tower, tower, 4f));
                }
            }
        }

        // ---- Scenery -----------------------------------------------------------------------

        private BackdropGround? _ground;
        private List<(Vector3 Pos, float Radius)>? _taken;

        /// <summary>Height of the backdrop's ground at a point beside the road.</summary>
        private float GroundNear(Vector3 p)
        {
            // The coast's beach on the left of the road, its sea on the right.
            if (_env == 1) return _ground != null && IsSeaSide(p) ? _ground.HeightAt(p) : -0.9f;
            // The route is not finished yet when goalposts go up: the ground's base is the same.
            return _ground?.HeightAt(p) ?? -4.5f;
        }

        private void PlaceScenery()
        {
            var route = _waypoints.Select(w => w.Pos + new Vector3(0, 0.5f, 0)).ToList();
            _ground = BackdropGround.Of(_env, route);
            _taken = EnvBackdrop.Layout(_env, route)
                .Select(b => (b.At, SceneryProps.Footprint(b.Kind, b.Size)))
                .ToList();
            // Goalposts went up before the ground was known: stand them on it now.
            for (int i = 0; i < _scenery.Count; i++)
            {
                var s = _scenery[i];
                if (s.Kind == "bridge_pillar") _scenery[i] = s with { Scale = new Vector3(0.3f, (10.3f - GroundNear(s.Pos)) / 20f, 0.3f) };
                _taken.Add((s.Pos, SceneryProps.Footprint(s.Kind, s.Scale)));
            }

            // A grandstand beside the start, facing the road.
            var left = -LevelGeometry.RightOf(LevelGeometry.Heading(0));
            var stand = new Vector3(0, 0, 25f) + left * (_width / 2f + 4f);
            _scenery.Add(("grandstand", stand with { Y = GroundNear(stand) }, 90f, Vector3.One));
            _taken.Add((stand + left * 6f, 13f));

            var (near, far) = Kinds();
            foreach (var s in _samples.Where((_, i) => i % 4 == 0))
            {
                var right = LevelGeometry.RightOf(LevelGeometry.Heading(s.Yaw));
                foreach (float side in new[] { -1f, 1f })
                {
                    if (_rng.Chance(0.45f)) continue;
                    bool coastSea = _env == 1 && side > 0;
                    string kind = coastSea ? "rock" : _rng.Pick(near);
                    float dist = _width / 2f + _rng.Range(6f, 30f);
                    var at = s.Pos + right * side * dist;
                    float yaw = MathF.Round(_rng.Range(0f, 360f));
                    Vector3 scale = kind switch
                    {
                        "building" => new Vector3(_rng.Range(1f, 1.5f), _rng.Range(0.5f, 1.6f), _rng.Range(1f, 1.4f)),
                        "streetlight" => new Vector3(1f),
                        "rock" => new Vector3(_rng.Range(1.6f, 3f)),
                        _ => new Vector3(_rng.Range(0.9f, 1.6f)),
                    };
                    if (kind == "building") { at += right * side * 22f; yaw = MathF.Round(s.Yaw); }
                    if (kind == "streetlight") { at = s.Pos + right * side * (_width / 2f + 3f); yaw = MathF.Round(MathUtil.WrapSigned(s.Yaw - side * 90f)); }
                    TryProp(kind, at, yaw, scale);
                    if (_rng.Chance(0.3f) && !coastSea)
                    {
                        var farAt = s.Pos + right * side * (_width / 2f + _rng.Range(45f, 70f));
                        var farScale = far == "cliff"
                            ? new Vector3(_rng.Range(25f, 40f), _rng.Range(25f, 50f), _rng.Range(30f, 50f))
                            : far == "building" ? new Vector3(_rng.Range(1.2f, 1.6f), _rng.Range(0.8f, 2f), _rng.Range(1.1f, 1.5f))
                            : new Vector3(_rng.Range(1.2f, 2f));
                        TryProp(far, farAt, MathF.Round(_rng.Range(0f, 360f)), farScale);
                    }
                }
            }
        }

        private (string[] Near, string Far) Kinds() => _env switch
        {
            1 => (["palm", "palm", "rock", "sign"], "cliff"),
            2 => (["cactus", "rock", "cactus", "rock"], "cliff"),
            3 => (["building", "streetlight", "tree", "streetlight"], "building"),
            _ => (["pine", "pine", "snowbank", "ice"], "pine"),
        };

        private void TryProp(string kind, Vector3 at, float yaw, Vector3 scale)
        {
            float r = SceneryProps.Footprint(kind, scale);
            foreach (var (a, b, half) in _solid)
            {
                float t = LevelGeometry.ProjectXZ(at, a, b);
                if (LevelGeometry.Flat(at - Vector3.Lerp(a, b, t)).Length() < half + r + 1f) return;
            }
            foreach (var (p, pr) in _taken!)
                if (LevelGeometry.Flat(at - p).Length() < pr + r + 0.5f) return;
            float y = kind switch
            {
                // Palms and cliffs stand on the coast's beach, rocks in its surf.
                _ when _env == 1 && IsSeaSide(at) => _ground!.HeightAt(at) + 0.2f * scale.Y,
                _ when _env == 1 => -0.9f,
                _ => _ground!.HeightAt(at) - 0.3f,
            };
            if (kind is "cliff" or "dune") y -= 1f;
            if (kind == "streetlight" && _env != 1)
            {
                // The lamp heads stay 7 m above the road; the posts reach down to the ground.
                float g = _ground!.HeightAt(at);
                scale = new Vector3(1f, (7f - g) / 7f, 1f);
                y = g;
            }
            _scenery.Add((kind, at with { Y = y }, yaw, scale));
            _taken.Add((at, r));
        }

        /// <summary>On the coast the sea lies on the right of the road, the beach on the left.</summary>
        private bool IsSeaSide(Vector3 p)
        {
            Sample? near = null;
            float best = float.MaxValue;
            foreach (var s in _samples)
            {
                float d = LevelGeometry.Flat(p - s.Pos).LengthSquared();
                if (d < best) { best = d; near = s; }
            }
            if (near == null) return false;
            return Vector3.Dot(LevelGeometry.Flat(p - near.Pos), LevelGeometry.RightOf(LevelGeometry.Heading(near.Yaw))) > 0;
        }

        // ---- Writing -----------------------------------------------------------------------

        public string Write()
        {
            var sb = new StringBuilder();
            string[] names = NamesFor(_env);
            string name = names[((_level - FirstLevel) / 4 * 5 + _env) % names.Length];
            float budget = Budget();
            sb.Append("{\n");
            sb.Append("  // Generated by tools/LevelGen (level ").Append(_level).Append(", seed ").Append(_seed).Append("); edit the generator, not this file.\n");
            sb.Append($"  \"level\": {_level},\n");
            sb.Append($"  \"env\": {_env},\n");
            sb.Append($"  \"name\": \"{name}\",\n");
            sb.Append("  \"start\": {\"pos\": [0, 0, 0], \"yaw\": 0},\n");
            sb.Append($"  \"finish\": {{\"pos\": {P(_finish)}, \"yaw\": {F(_finishYaw)}, \"size\": [{F(_width + 4f)}, 8, 6]}},\n");
            sb.Append($"  \"start_mode\": \"{(_env % 2 == 0 ? "countdown" : "button")}\",\n");
            sb.Append($"  \"time_budget\": {F(budget)},\n");
            sb.Append("  \"opponent\": ").Append(_opponent).Append(",\n");
            List("track", _track);
            List("zones", _zones);
            List("checkpoints", _checkpoints.Select(c => $"{{\"pos\": {P(c.Pos)}, \"yaw\": {F(c.Yaw)}, \"size\": [{F(_width + 2f)}, 8, 4]}}").ToList());
            List("waypoints", _waypoints.Select(w => w.Speed is float v ? $"{{\"pos\": {P(w.Pos)}, \"speed\": {F(v)}}}" : P(w.Pos)).ToList());
            List("hazards", _hazards);
            List("scenery", _scenery.Select(s => $"{{\"kind\": \"{s.Kind}\", \"pos\": {P(s.Pos)}, \"yaw\": {F(s.Yaw)}, \"scale\": {Scale(s.Scale)}}}").ToList(), last: true);
            sb.Append("}\n");
            return sb.ToString();

            void List(string key, IReadOnlyList<string> items, bool last = false)
            {
                sb.Append($"  \"{key}\": [");
                if (items.Count > 0) sb.Append("\n    ").Append(string.Join(",\n    ", items)).Append("\n  ");
                sb.Append(']').Append(last ? "\n" : ",\n");
            }
        }

        /// <summary>
        /// Seconds for the finish proof: the route driven at its speed limits (or a cruising speed
        /// where it has none) and about a third more.
        /// </summary>
        private float Budget()
        {
            float seconds = 4f;
            for (int i = 1; i < _waypoints.Count; i++)
            {
                float len = Vector3.Distance(_waypoints[i - 1].Pos, _waypoints[i].Pos);
                float v = (_waypoints[i].Speed ?? 150f) / 3.6f;
                seconds += len / v;
            }
            return MathF.Ceiling(seconds * 1.45f / 5f) * 5f;
        }

        private static string[] NamesFor(int env) => env switch
        {
            1 => ["Coral Run", "Lighthouse Leap", "Tidewater Dash", "Pier Pressure", "Driftwood Drop", "Salt Spray Sprint", "Breakwater Blast", "Gull Rock Getaway", "Seawall Surge", "Reef Runner", "Dune Coast Drive", "Surf Line Rush"],
            2 => ["Red Mesa Run", "Scorpion Pass", "Sandstone Slide", "Dust Devil Dash", "Canyon Leap", "Sunbaked Straight", "Rattler Ridge", "Arroyo Blast", "Buzzard Bluff", "Mirage Mile", "Cinder Gulch", "Badlands Bolt"],
            3 => ["Neon Nights", "Overpass Rush", "Downtown Drop", "Skyline Sprint", "Midnight Express", "Rooftop Run", "Avenue Blitz", "Tunnel Vision", "Boulevard Blast", "Harbor Lights", "Metro Mayhem", "Twilight Boulevard"],
            _ => ["Avalanche Alley", "Frostbite Pass", "Icefall Sprint", "Powder Run", "Timberline Dash", "Blizzard Bend", "Glacier Gate", "Snowcap Surge", "Pine Ridge Rush", "Whiteout Way", "Crystal Col", "Peak Pursuit"],
        };
    }

    /// <summary>One line about a level: what it holds and how long its route is.</summary>
    public static string Describe(LevelData l)
    {
        float route = 0;
        for (int i = 1; i < l.Waypoints.Count; i++) route += Vector3.Distance(l.Waypoints[i - 1].Position, l.Waypoints[i].Position);
        var ramps = l.Track.OfType<RampPiece>().ToList();
        var gaps = l.Track.OfType<GapPiece>().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"level {l.Level} env {l.Env} \"{l.Name}\": {route / 1000f:0.0} km, {ramps.Count(r => r.HasRampTrigger)} ramps, " +
            $"{gaps.Count} gaps ({string.Join("/", gaps.Select(g => g.Box.Size.Z))} m), {ramps.Count(r => r.Kind == WedgeKind.Kicker)} kicker, " +
            $"{l.Checkpoints.Count} checkpoints, {1 + (l.Opponent?.Dormant.Count ?? 0)} opponents, {l.Hazards.Count} hazards, {l.Scenery.Count} props, budget {l.TimeBudget} s");
    }

    // ---- Number formatting ---------------------------------------------------------------------

    private static float Round1(float v) => MathF.Round(v * 10f) / 10f;

    internal static string F(float v)
    {
        double r = Math.Round(v, 2);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static string P(Vector3 p) => $"[{F(p.X)}, {F(p.Y)}, {F(p.Z)}]";

    private static string Scale(Vector3 s) => s.X == s.Y && s.Y == s.Z ? F(s.X) : P(s);
}
