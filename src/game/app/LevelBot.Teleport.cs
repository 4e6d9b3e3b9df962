using System.Numerics;
using System.Runtime.InteropServices;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game;

// Teleport levels: a tap puts the hero anywhere in the view, so the way is not a line but a place in
// the view at each moment. In the view the hero stands still and the rocks come towards it, so the
// plan is a grid of places (x from the view's middle, y) over the next seconds: stay in a place, or
// jump to any other at a small cost. A grow pick-up makes the hero twice as big for the rest of the plan.
public sealed partial class LevelBot
{
    const float TapSeconds = 0.25f, StepSeconds = 0.1f, TeleportReplan = 0.2f;
    const float ViewFromX = -7f, ViewToX = 7.5f, ViewDx = 0.5f, ViewDy = 0.2f, ViewMinY = -4.6f, ViewMaxY = 4.6f;
    const int Steps = 24, Xs = (int)((ViewToX - ViewFromX) / ViewDx) + 1, Ys = (int)((ViewMaxY - ViewMinY) / ViewDy) + 1;
    // it waits further left than a dragging hero: a jump forward needs room ahead
    const float TeleportLead = -4.5f;
    const float JumpCost = 0.8f, GrowWorth = 12f, FragmentWorth = 6f;

    sealed class JumpPlan
    {
        public float MadeAt, ActiveAt;
        public Vector2 Aim;
        public readonly int[] Cell = new int[Steps];
    }

    readonly Queue<JumpPlan> pendingJumps = new();
    JumpPlan? activeJump, newestJump;
    readonly Stack<JumpPlan> spareJumps = new();
    // [layer, step, cell]: layer 0 the hero as it is now, layer 1 after a grow taken in the plan
    readonly float[,,] jumpValue = new float[2, Steps, Xs * Ys];
    readonly int[,,] jumpNext = new int[2, Steps, Xs * Ys];
    readonly byte[,,] jumpLayer = new byte[2, Steps, Xs * Ys];

    /// <summary>The heights of the view's places, bottom to top.</summary>
    static readonly float[] ViewHeights = MakeViewHeights();
    static float[] MakeViewHeights()
    {
        var ys = new float[Ys];
        for (int j = 0; j < Ys; j++) ys[j] = ViewMinY + j * ViewDy;
        return ys;
    }
    // the room at every place of the view at one step: the hero as it is, then grown
    readonly float[] jumpRooms = new float[2 * Xs * Ys];

    static Vector2 CellPlace(int c) => new(ViewFromX + c / Ys * ViewDx, ViewMinY + c % Ys * ViewDy);

    void TeleportFrame(LevelObjects level, Camera cam, Vector2 camPos, Vector2 heroPos, float scale)
    {
        if (clock >= nextPlan)
        {
            nextPlan = clock + TeleportReplan;
            pendingJumps.Enqueue(MakeJumpPlan(level, camPos, heroPos, scale));
        }
        while (pendingJumps.Count > 0 && pendingJumps.Peek().ActiveAt <= clock)
        {
            var old = activeJump;
            activeJump = pendingJumps.Dequeue();
            if (old != null && old != newestJump) spareJumps.Push(old);
        }
        if (activeJump == null || tapCooldown > 0) return;
        int i = Math.Clamp((int)((clock - activeJump.MadeAt) / StepSeconds), 0, Steps - 1);
        var want = camPos + CellPlace(activeJump.Cell[i]) + activeJump.Aim;
        if (Trace && (int)(clock * 125) % 10 == 0)
            Console.Error.WriteLine($"t {clock:0.00} hero {heroPos.X:0.00},{heroPos.Y:0.00} want {want.X:0.00},{want.Y:0.00}");
        if (Vector2.Distance(heroPos, want) < 0.35f + AimError) return;
        Tap(cam, want);
        activeJump.Aim = RandomAim();
    }

    JumpPlan MakeJumpPlan(LevelObjects level, Vector2 camPos, Vector2 heroPos, float scale)
    {
        float speed = MathF.Max(0.5f, CameraAvancementNiveau.velocity.X);
        Observe(camPos.X + ViewFromX - 2f, camPos.X + level.Camera.HalfWidth + 2f);
        bool wantFragments = level.Data.Goal.Kind == GoalKind.Fragments;
        bool wantGrows = level.Data.Goal.Kind == GoalKind.Score;
        bool bigNow = scale > 1.5f;
        float bigLeft = bigNow ? MathF.Max(0, BonusGros.compteur - 0.5f) : 0;
        // the hero sweeps half a step of the advance either side of each sample
        var sweep = new Vector2(speed * StepSeconds / 2, 0);
        var normal = HeroHalf(1f) + new Vector2(Margin + AimError) + sweep;
        var big = HeroHalf(2f) + new Vector2(Margin + AimError) + sweep;
        var last = newestJump;
        const int cells = Xs * Ys;

        var goods = CollectionsMarshal.AsSpan(goodies);
        var growing = CollectionsMarshal.AsSpan(grows);
        // only a grow leads to the grown layer: without one in sight it is left unplanned
        int layers = growing.Length > 0 ? 2 : 1;
        for (int k = Steps - 1; k >= 0; k--)
        {
            float t = (k + 0.5f) * StepSeconds;
            float camX = camPos.X + speed * t;
            // the best place to jump to at the next step, for each layer
            float bestJump0 = float.NegativeInfinity, bestJump1 = float.NegativeInfinity;
            int bestJumpCell0 = 0, bestJumpCell1 = 0;
            if (k < Steps - 1)
            {
                bestJump0 = BestOf(0, k + 1, out bestJumpCell0);
                if (layers == 2) bestJump1 = BestOf(1, k + 1, out bestJumpCell1);
            }
            // the rocks where they will be at this step, once for every place of the view
            field.PlaceAt(t);
            bool bothBig = bigNow && t < bigLeft;
            for (int col = 0; col < Xs; col++)
            {
                float px = camX + (ViewFromX + col * ViewDx);
                field.Column(px, bothBig ? big : normal, ViewHeights, ViewDy, jumpRooms.AsSpan(col * Ys, Ys));
                if (!bothBig && layers == 2) field.Column(px, big, ViewHeights, ViewDy, jumpRooms.AsSpan(cells + col * Ys, Ys));
            }
            // the place of the last plan at this step, if it reaches so far
            int li = last != null ? (int)((clock + t - last.MadeAt) / StepSeconds) : Steps;
            for (int layer = 0; layer < layers; layer++)
            {
                bool isBig = layer == 1 || bothBig;
                var half = isBig ? big : normal;
                int roomsAt = isBig && !bothBig ? cells : 0;
                for (int c = 0; c < cells; c++)
                {
                    var view = CellPlace(c);
                    var p = new Vector2(camX + view.X, view.Y);
                    float room = jumpRooms[roomsAt + c];
                    float cell = room <= 0 ? -1000f : MathF.Min(room, HazardField.Enough) * 0.6f - MathF.Max(0, 0.12f - room) * 25f;
                    // near the left of the view is as good; past the middle, rocks come in with less warning
                    cell -= MathF.Abs(view.X - TeleportLead) * 0.04f + MathF.Max(0, view.X - 2f) * 0.4f + MathF.Abs(view.Y) * 0.02f;
                    if (li < Steps && Vector2.DistanceSquared(CellPlace(last!.Cell[li]), view) < 0.01f) cell += 0.3f;
                    int toLayer = layer;
                    if (wantFragments)
                        foreach (var (gp, r, shrink) in goods)
                            if (!shrink && Touches(gp, r, p, half)) cell += FragmentWorth;
                    foreach (var (gp, r) in growing)
                        if (Touches(gp, r, p, half)) { toLayer = 1; if (wantGrows) cell += GrowWorth; }
                    float best = 0;
                    int bc = c;
                    if (k < Steps - 1)
                    {
                        float stay = jumpValue[toLayer, k + 1, c];
                        int jumpCell = toLayer == 0 ? bestJumpCell0 : bestJumpCell1;
                        float jump = toLayer == 0 ? bestJump0 : bestJump1;
                        best = stay;
                        if (jump - JumpCost > stay) { best = jump - JumpCost; bc = jumpCell; }
                    }
                    jumpValue[layer, k, c] = cell + best;
                    jumpNext[layer, k, c] = bc;
                    jumpLayer[layer, k, c] = (byte)toLayer;
                }
            }
        }

        // the plan starts once the reaction time has passed: from the hero's own place, or a jump
        int first = (int)MathF.Ceiling(ReactionSeconds / StepSeconds);
        // in the view the hero stays where it is until it is moved
        var heroView = heroPos - camPos;
        int hx = Math.Clamp((int)MathF.Round((heroView.X - ViewFromX) / ViewDx), 0, Xs - 1);
        int hy = Math.Clamp((int)MathF.Round((heroView.Y - ViewMinY) / ViewDy), 0, Ys - 1);
        int cur = hx * Ys + hy;
        float stayValue = jumpValue[0, first, cur];
        float jumpBest = BestOf(0, first, out int jc);
        var plan = spareJumps.Count > 0 ? spareJumps.Pop() : new JumpPlan();
        plan.MadeAt = clock;
        plan.ActiveAt = clock + ReactionSeconds;
        plan.Aim = RandomAim();
        for (int k = 0; k < first; k++) plan.Cell[k] = cur;
        if (jumpBest - JumpCost > stayValue) cur = jc;
        int lay = 0;
        for (int k = first; k < Steps; k++)
        {
            plan.Cell[k] = cur;
            int n = jumpNext[lay, k, cur];
            lay = jumpLayer[lay, k, cur];
            cur = n;
        }
        newestJump = plan;
        return plan;
    }

    float BestOf(int layer, int k, out int cell)
    {
        float best = float.NegativeInfinity;
        cell = 0;
        for (int c = 0; c < Xs * Ys; c++)
            if (jumpValue[layer, k, c] > best) { best = jumpValue[layer, k, c]; cell = c; }
        return best;
    }

    // only where the hero touches it even with its aim off
    static bool Touches(Vector2 pickup, float r, Vector2 p, Vector2 half) =>
        MathF.Abs(pickup.X - p.X) <= r + half.X - Margin - 2 * AimError && MathF.Abs(pickup.Y - p.Y) <= r + half.Y - Margin - 2 * AimError;
}
