namespace TanukiIsland.Game.Content.Sound;

/// <summary>What a cue does in the mix; each role has one loudness target.</summary>
public enum CueRole
{
    /// <summary>The answer to the player's own touch: buttons, lifting, letting go, roasting, eating.</summary>
    Feedback,
    /// <summary>Something gained: coins, a level, an invitation, the gold leaf.</summary>
    Reward,
    /// <summary>A moment announced over everything: fever starting and ending, the ending's jingle.</summary>
    Stinger,
    /// <summary>What plays under the rest for a long time: the music and the result loop.</summary>
    Bed,
    /// <summary>The opening's and the ending's little scenes, over their own music.</summary>
    Story,
}

/// <summary>
/// The mix: every cue is made so that its integrated loudness, at the volume the game plays it with,
/// meets its role's target. The game's calls keep their own volumes (the pickup at 0.3, the result
/// loop at 0.5, …); the cue's level makes up the difference.
/// </summary>
public static class Mix
{
    /// <summary>The highest sample a cue may have after its level is set (about −0.4 dBFS).</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Feedback and reward cues sit at least this far above the music bed.</summary>
    public const double AboveBed = 6.0;

    /// <summary>Cues of one role sit within this span of each other.</summary>
    public const double RoleSpan = 3.0;

    /// <summary>The integrated loudness (LUFS) a cue of <paramref name="role"/> has as the game plays it.</summary>
    public static double Target(CueRole role) => role switch
    {
        CueRole.Feedback => -23.0,
        CueRole.Reward => -21.5,
        CueRole.Stinger => -21.0,
        CueRole.Bed => -29.5,
        CueRole.Story => -23.0,
        _ => throw new ArgumentOutOfRangeException(nameof(role)),
    };

    /// <summary>
    /// Scales <paramref name="samples"/> (interleaved, in place) so that, played at <paramref name="volume"/>,
    /// they measure <paramref name="target"/> LUFS, but never above <see cref="Ceiling"/>; returns the gain used.
    /// </summary>
    public static float Level(float[] samples, int channels, double target, float volume)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (volume <= 0 || volume > 1) throw new ArgumentOutOfRangeException(nameof(volume));
        double measured = Loudness.Integrated(samples, channels, Dsp.Rate, monoOnBoth: true);
        if (double.IsNegativeInfinity(measured)) return 1f;
        double gain = Math.Pow(10, (target - measured) / 20) / volume;
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak * gain > Ceiling) gain = Ceiling / peak;
        float g = (float)gain;
        for (int i = 0; i < samples.Length; i++) samples[i] *= g;
        return g;
    }
}
