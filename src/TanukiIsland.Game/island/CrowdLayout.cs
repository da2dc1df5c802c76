using System.Numerics;

namespace TanukiIsland.Game.Island;

/// <summary>
/// Where the tanukis of a crowd stand so that each can be seen: the places of a bunch hanging
/// from the finger and the seats around the bonfire. Both keep every two tanukis at least a body's
/// width apart; each tanuki keeps the place it was given until it lets go of it.
/// </summary>
public static class CrowdLayout
{
    /// <summary>A tanuki's width on the island, world units (the span of its main collider).</summary>
    public const float BodyWidth = 2 * IslandTemplates.TouchRadius;

    /// <summary>Spacing of both layouts, a hair over a body's width.</summary>
    private const float Spacing = BodyWidth + 0.02f;

    // ---- the bunch under the finger -------------------------------------------------------------

    private static readonly Vector2[] HeldPlaces = BuildHeldPlaces(8);

    /// <summary>How many distinct places the bunch has; further tanukis share the outermost ring's places.</summary>
    public static int HeldPlaceCount => HeldPlaces.Length;

    /// <summary>The offset from the fingertip of the held tanuki in place <paramref name="slot"/> (0: under the fingertip).</summary>
    public static Vector2 HeldOffset(int slot)
    {
        if (slot <= 0) return Vector2.Zero;
        return HeldPlaces[Math.Min(slot, HeldPlaces.Length - 1)];
    }

    /// <summary>
    /// A hexagonal bunch: the fingertip first, then ring after ring around it; within a ring the
    /// places below the finger come first, so a small bunch hangs under the finger rather than over it.
    /// </summary>
    private static Vector2[] BuildHeldPlaces(int rings)
    {
        var list = new List<(Vector2 p, int ring)>();
        float h = MathF.Sqrt(3) / 2;
        for (int q = -rings; q <= rings; q++)
            for (int r = -rings; r <= rings; r++)
            {
                int s = -q - r;
                int ring = Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(s)));
                if (ring > rings) continue;
                list.Add((new Vector2(Spacing * (q + r / 2f), -Spacing * r * h), ring));
            }
        list.Sort((a, b) =>
        {
            int c = a.ring.CompareTo(b.ring);
            if (c != 0) return c;
            c = a.p.Y.CompareTo(b.p.Y);
            return c != 0 ? c : MathF.Abs(a.p.X).CompareTo(MathF.Abs(b.p.X));
        });
        var result = new Vector2[list.Count];
        for (int i = 0; i < result.Length; i++) result[i] = list[i].p;
        return result;
    }

    // ---- the seats around the fire ---------------------------------------------------------------

    /// <summary>Radius of the innermost ring of seats: just outside where a visitor first touches the fire.</summary>
    public const float InnerSeatRadius = 1.2f;

    /// <summary>The flame, seen from the front: half its width and its height over the fire's foot.</summary>
    private const float FlameHalfWidth = 0.6f, FlameHeight = 1.9f;

    /// <summary>Seat offsets from the fire's foot, ring by ring from the inside.</summary>
    public static readonly Vector2[] Seats = BuildSeats(4);

    /// <summary>
    /// Rings of seats a body's width apart, each ring a body's width out from the last. Seats right
    /// behind the flame, where it would hide most of a tanuki's body, are left out; the other seats
    /// behind the fire are drawn behind it, as their height says.
    /// </summary>
    private static Vector2[] BuildSeats(int rings)
    {
        var list = new List<Vector2>();
        for (int k = 0; k < rings; k++)
        {
            float radius = InnerSeatRadius + k * Spacing;
            int n = (int)MathF.Floor(MathF.PI / MathF.Asin(Spacing / (2 * radius)));
            // Alternate rings start half a step round, so that no seat stands straight behind another.
            float start = -MathF.PI / 2 + (k % 2 == 0 ? 0 : MathF.PI / n);
            for (int i = 0; i < n; i++)
            {
                float angle = start + i * 2 * MathF.PI / n;
                var p = new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
                if (HiddenByFlame(p)) continue;
                list.Add(p);
            }
        }
        return list.ToArray();
    }

    /// <summary>Whether a tanuki standing at <paramref name="offset"/> from the fire would be mostly behind the flame.</summary>
    public static bool HiddenByFlame(Vector2 offset) =>
        offset.Y > -0.05f && offset.Y < FlameHeight - 0.5f && MathF.Abs(offset.X) < FlameHalfWidth + IslandTemplates.TouchRadius;

    /// <summary>
    /// The free seat nearest to <paramref name="from"/> around a fire at <paramref name="fire"/>;
    /// −1 when every seat is taken.
    /// </summary>
    public static int NearestFreeSeat(Vector2 from, Vector2 fire, Func<int, bool> taken)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Seats.Length; i++)
        {
            if (taken(i)) continue;
            float d = Vector2.DistanceSquared(fire + Seats[i], from);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// How far the coin label of a tanuki on seat <paramref name="seat"/> is raised: neighbouring seats
    /// of a ring alternate, so that labels of visits ending together do not cover one another.
    /// </summary>
    public static float CoinLabelLift(int seat) => seat >= 0 && seat % 2 == 1 ? 0.38f : 0f;
}
