using System.Numerics;
using TanukiIsland.Engine;
using E = TanukiIsland.Engine.Animation.KeyEase;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// Writes one long skeleton animation the way a storyboard reads: pieces (a sprite on a bone),
/// then keys for moving, turning, sizing, fading, showing and hiding them, and named events.
/// Units are canvas pixels ÷ 100 from the centre of the screen, y up. Moving bones stand at the
/// origin in the setup pose, so their keys are places on the screen. Keys may be written in any
/// order; each timeline is sorted when the skeleton is built.
/// </summary>
internal sealed class Story
{
    private readonly SkeletonBuilder _b;
    private readonly string _clip;
    private readonly float _duration;
    private readonly Dictionary<string, List<(float T, float X, float Y, E Ease)>> _move = new(), _size = new();
    private readonly Dictionary<string, List<(float T, float V, E Ease)>> _turn = new();
    private readonly Dictionary<string, List<(float T, float A, E Ease)>> _fade = new();
    private readonly Dictionary<string, List<(float T, string? A)>> _show = new();
    private readonly List<(float T, string Name)> _events = new();

    public Story(string name, string clip, float duration)
    {
        _b = new SkeletonBuilder(name);
        _b.Bone("root");
        _clip = clip;
        _duration = duration;
    }

    public float Duration => _duration;

    public Story Bone(string name, string parent = "root", float x = 0, float y = 0, float rotation = 0, float scale = 1)
    {
        _b.Bone(name, parent, x, y, rotation, scale, scale);
        return this;
    }

    /// <summary>A slot on a bone showing a sprite (the attachment takes the slot's name), shown or hidden in the setup pose.</summary>
    public Story Piece(string slot, string bone, string sprite, float width, float height, float x = 0, float y = 0, bool shown = true, float rotation = 0)
    {
        _b.Slot(slot, bone, shown ? slot : null);
        _b.Region(slot, slot, sprite, x, y, rotation, width, height);
        return this;
    }

    /// <summary>Another picture the slot can show (flame frames, faces).</summary>
    public Story Alt(string slot, string attachment, string sprite, float width, float height, float x = 0, float y = 0)
    {
        _b.Region(slot, attachment, sprite, x, y, 0, width, height);
        return this;
    }

    private static void Add<T>(Dictionary<string, List<T>> d, string key, T v)
    {
        if (!d.TryGetValue(key, out var l)) d[key] = l = new List<T>();
        l.Add(v);
    }

    /// <summary>Places for a bone: (time, x, y) triples; each way to the next key eased by <paramref name="ease"/>.</summary>
    public Story Move(string bone, E ease, params float[] txy)
    {
        for (int i = 0; i + 2 < txy.Length; i += 3) Add(_move, bone, (txy[i], txy[i + 1], txy[i + 2], ease));
        return this;
    }

    /// <summary>Sizes for a bone: (time, x scale, y scale) triples.</summary>
    public Story Size(string bone, E ease, params float[] txy)
    {
        for (int i = 0; i + 2 < txy.Length; i += 3) Add(_size, bone, (txy[i], txy[i + 1], txy[i + 2], ease));
        return this;
    }

    /// <summary>Even sizes for a bone: (time, scale) pairs.</summary>
    public Story Scale(string bone, E ease, params float[] ts)
    {
        for (int i = 0; i + 1 < ts.Length; i += 2) Add(_size, bone, (ts[i], ts[i + 1], ts[i + 1], ease));
        return this;
    }

    /// <summary>Turns for a bone: (time, degrees counter-clockwise) pairs.</summary>
    public Story Turn(string bone, E ease, params float[] tv)
    {
        for (int i = 0; i + 1 < tv.Length; i += 2) Add(_turn, bone, (tv[i], tv[i + 1], ease));
        return this;
    }

    /// <summary>Opacity of a slot: (time, alpha) pairs.</summary>
    public Story Fade(string slot, E ease, params float[] ta)
    {
        for (int i = 0; i + 1 < ta.Length; i += 2) Add(_fade, slot, (ta[i], ta[i + 1], ease));
        return this;
    }

    /// <summary>From <paramref name="time"/> the slot shows <paramref name="attachment"/> (its own picture when not given).</summary>
    public Story Show(string slot, float time, string? attachment = null)
    {
        Add(_show, slot, (time, attachment ?? slot));
        return this;
    }

    public Story Hide(string slot, float time)
    {
        Add(_show, slot, (time, (string?)null));
        return this;
    }

    /// <summary>Pictures one after another on a slot from <paramref name="from"/> to <paramref name="to"/>, <paramref name="step"/> seconds each.</summary>
    public Story Cycle(string slot, float from, float to, float step, params string[] attachments)
    {
        int i = 0;
        for (float t = from; t < to - 1e-4f; t += step, i++) Add(_show, slot, (t, attachments[i % attachments.Length]));
        return this;
    }

    /// <summary>A bob between two heights, repeated over a time span (waves, breathing, flicker).</summary>
    public Story Bob(string bone, float from, float to, float period, float x, float y0, float y1)
    {
        for (float t = from; t < to - 1e-4f; t += period)
        {
            Add(_move, bone, (t, x, y0, E.InOutSine));
            Add(_move, bone, (t + period / 2, x, y1, E.InOutSine));
        }
        Add(_move, bone, (to, x, y0, E.InOutSine));
        return this;
    }

    /// <summary>A pulse in size over a time span.</summary>
    public Story Pulse(string bone, float from, float to, float period, float s0, float s1)
    {
        for (float t = from; t < to - 1e-4f; t += period)
        {
            Add(_size, bone, (t, s0, s0, E.InOutSine));
            Add(_size, bone, (t + period / 2, s1, s1, E.InOutSine));
        }
        Add(_size, bone, (to, s0, s0, E.InOutSine));
        return this;
    }

    /// <summary>
    /// Heart <paramref name="i"/> of a row rising for joy (bone and slot "heart" + i): it pops up at
    /// (x, y0) at <paramref name="t0"/> and rises to <paramref name="y1"/> over <paramref name="life"/>
    /// seconds, drifting left or right by turns; opaque for <paramref name="hold"/> seconds, then fading out.
    /// </summary>
    public Story RisingHeart(int i, float t0, float x, float y0, float y1, float life, float hold)
    {
        string b = "heart" + i;
        Bone(b).Piece(b, b, "op_heart", 0.9f, 0.8f, shown: false);
        Show(b, t0).Hide(b, t0 + life);
        Move(b, E.OutQuad, t0, x, y0, t0 + life, x + (i % 2 == 0 ? -0.3f : 0.3f), y1);
        Fade(b, E.Linear, t0, 1, t0 + hold, 1, t0 + life, 0);
        return Scale(b, E.OutBack, t0, 0.3f, t0 + 0.3f, 1.1f, t0 + life, 0.9f);
    }

    public Story Event(float time, string name)
    {
        _events.Add((time, name));
        return this;
    }

    public SkeletonData Build()
    {
        var a = _b.Animation(_clip, _duration);
        foreach (var (bone, keys) in _move)
        {
            var tl = a.Translate(bone);
            foreach (var k in keys.OrderBy(k => k.T)) tl.Key(k.T, k.X, k.Y, k.Ease);
        }
        foreach (var (bone, keys) in _size)
        {
            var tl = a.Scale(bone);
            foreach (var k in keys.OrderBy(k => k.T)) tl.Key(k.T, k.X, k.Y, k.Ease);
        }
        foreach (var (bone, keys) in _turn)
        {
            var tl = a.Rotate(bone);
            foreach (var k in keys.OrderBy(k => k.T)) tl.Key(k.T, k.V, k.Ease);
        }
        foreach (var (slot, keys) in _fade)
        {
            var tl = a.Color(slot);
            foreach (var k in keys.OrderBy(k => k.T)) tl.Key(k.T, Color.White.WithAlpha(k.A), k.Ease);
        }
        foreach (var (slot, keys) in _show)
        {
            var tl = a.Attachment(slot);
            foreach (var k in keys.OrderBy(k => k.T)) tl.Key(k.T, k.A);
        }
        foreach (var (t, name) in _events.OrderBy(e => e.T)) a.Event(t, name);
        return _b.Build();
    }
}

/// <summary>
/// The players of a sequence: tanukis (the game's own tanuki skeleton, each in its own UI view)
/// standing on bones of the sequence's stage skeleton, which moves, turns and fades them, and
/// changing motion when the stage's clip raises an event. Sits on the stage's object, beside the
/// sequence's handlers.
/// </summary>
public sealed class StoryCast : Component, IAnimationEventReceiver
{
    public sealed class Actor
    {
        public SkeletonGraphic? view;
        public string bone = "";
        internal Bone? Bone;
        internal Slot? Slot;
    }

    /// <summary>On an event: a motion for one actor, what follows it, and attachments to set.</summary>
    public sealed record Cue(string Event, int Actor, string Motion, bool Loop = false, string? Then = null, (string Slot, string? Attachment)[]? Attach = null);

    public SkeletonGraphic? stage;
    public readonly List<Actor> actors = new();
    public readonly List<Cue> cues = new();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (stage is not { IsValid: true }) return;
        foreach (var a in actors)
        {
            a.Bone ??= stage.Skeleton.FindBone(a.bone);
            a.Slot ??= stage.Skeleton.FindSlot(a.bone);
        }
    }

    /// <summary>Every actor stands where its bone is, as large as the bone, as opaque as the bone's slot.</summary>
    protected override void LateUpdate()
    {
        if (stage is not { IsValid: true }) return;
        float ppu = stage.PixelsPerUnit;
        for (int i = 0; i < actors.Count; i++)
        {
            var a = actors[i];
            if (a.view == null) continue;
            if (a.Bone == null) { Bind(); if (a.Bone == null) continue; }
            var m = a.Bone.World;
            a.view.Rect.AnchoredPosition = new Vector2(m.M31 * ppu, m.M32 * ppu);
            a.view.Transform.LocalScale = new Vector3(m.M11, m.M22, 1);
            float alpha = a.Slot?.Color.A ?? 1;
            if (a.view.Color.A != alpha) a.view.Color = Color.White.WithAlpha(alpha);
        }
    }

    public void OnAnimationEvent(string name)
    {
        for (int i = 0; i < cues.Count; i++)
        {
            var c = cues[i];
            if (c.Event != name || c.Actor < 0 || c.Actor >= actors.Count) continue;
            var view = actors[c.Actor].view;
            if (view is not { IsValid: true } || view.SkeletonData!.FindAnimation(c.Motion) == null) continue;
            view.AnimationState.SetAnimation(0, c.Motion, c.Loop);
            if (c.Then != null && view.SkeletonData.FindAnimation(c.Then) != null) view.AnimationState.AddAnimation(0, c.Then, true);
            if (c.Attach != null)
                foreach (var (slot, att) in c.Attach) view.Skeleton.SetAttachment(slot, att);
        }
    }
}
