using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>The one thing each kind wears or carries, and where it sits on the figure.</summary>
internal enum Accessory
{
    Neckerchief, FishingRod, Drum, Leaf, NightCap, Bib, Axe, SunHat, FlowerCrown, Glasses,
    Fan, Balloon, Scarf, StarPin, Bundle, Happi, Headband, Topknot, Kasa, GoldAcorn,
}

/// <summary>Markings drawn into the fur of a kind.</summary>
[Flags]
internal enum Marking
{
    None = 0,
    BigBelly = 1,      // a round drum of a belly
    Sleepy = 2,        // heavy eyelids
    Patches = 4,       // big brown patches on cream fur
    Brows = 8,         // thick dark brows
    WhiteBrows = 16,   // bushy white brows and a beard
    Stars = 32,        // star speckles on the fur
    Sunset = 64,       // fur fading from orange to rose
    Shine = 128,       // glittering gold fur
    Freckles = 256,
    Scar = 512,        // a little scar over one eye (the boss)
    LightMask = 1024,  // a light mask on dark fur
}

/// <summary>One tanuki kind as drawn: its fur colours, markings and accessory.</summary>
internal sealed class TanukiKind
{
    public TanukiKind(int id, string name, string fur, string light, string mask, string ring, Accessory accessory,
        Marking marks = Marking.None, string? limb = null, string? extra = null, string? fur2 = null)
    {
        Id = id; Name = name; Accessory = accessory; Marks = marks;
        Fur = Color.Hex(fur); Light = Color.Hex(light); Mask = Color.Hex(mask); Ring = Color.Hex(ring);
        Limb = limb != null ? Color.Hex(limb) : Color.Lerp(Mask, Fur, 0.18f);
        Extra = extra != null ? Color.Hex(extra) : Kit.Dark(Fur, 0.35f);
        Fur2 = fur2 != null ? Color.Hex(fur2) : Fur;
    }

    public int Id { get; }
    /// <summary>The kind's name in the tables (for reference when reading the list).</summary>
    public string Name { get; }
    public Color Fur { get; }
    /// <summary>The lower fur colour of a fur that fades (the same as <see cref="Fur"/> otherwise).</summary>
    public Color Fur2 { get; }
    public Color Light { get; }
    public Color Mask { get; }
    public Color Ring { get; }
    public Color Limb { get; }
    /// <summary>Colour of patches, brows and similar markings.</summary>
    public Color Extra { get; }
    public Marking Marks { get; }
    public Accessory Accessory { get; }

    public bool Has(Marking m) => (Marks & m) != 0;
    public string Skin => $"tanuki_{Id:00}";
    public string Sprite(string part) => $"tnk{Id:00}_{part}";
}

/// <summary>The twenty kinds, in the order of the kind table (id 1 first).</summary>
internal static class TanukiKinds
{
    public static readonly TanukiKind[] All =
    {
        new(1, "まめだぬき", "#A8784C", "#F7E6C6", "#5B3D2B", "#664530", Accessory.Neckerchief),
        new(2, "釣りたぬき", "#8E9AA6", "#EEF1F2", "#47505D", "#56606C", Accessory.FishingRod),
        new(3, "ぽんぽこたぬき", "#C0602F", "#FCE1C2", "#66321E", "#773722", Accessory.Drum, Marking.BigBelly),
        new(4, "はっぱたぬき", "#E3C186", "#FFF7E6", "#7A5634", "#A27A4C", Accessory.Leaf),
        new(5, "ねぼすけたぬき", "#A496C2", "#F3EEF8", "#564A70", "#6C5F8E", Accessory.NightCap, Marking.Sleepy),
        new(6, "くいしんぼうたぬき", "#F1DCB4", "#FFF9EC", "#7C5536", "#9B6B44", Accessory.Bib, Marking.Patches, extra: "#A66E40"),
        new(7, "きこりたぬき", "#6B4631", "#EACFAE", "#33221A", "#3E291E", Accessory.Axe, Marking.Brows, extra: "#2A1B14"),
        new(8, "おさんぽたぬき", "#C2AC90", "#F8EFE2", "#685443", "#84705B", Accessory.SunHat, Marking.Freckles, extra: "#9C7F63"),
        new(9, "はなかざりたぬき", "#EFB0BD", "#FFF2F4", "#98596A", "#C67C8C", Accessory.FlowerCrown),
        new(10, "ものしりたぬき", "#B6B0A6", "#FFFDF8", "#5A534C", "#766F66", Accessory.Glasses, Marking.WhiteBrows, extra: "#FFFFFF"),
        new(11, "おどりたぬき", "#EE8C68", "#FFEBDD", "#873F2E", "#B45A42", Accessory.Fan),
        new(12, "ふうせんたぬき", "#F6F2EB", "#FFFFFF", "#A89D92", "#C9BFB4", Accessory.Balloon, limb: "#8D8177"),
        new(13, "ゆうやけたぬき", "#F28A48", "#FFE9D2", "#7A3848", "#A84A6C", Accessory.Scarf, Marking.Sunset, fur2: "#CE6A94"),
        new(14, "ほしみたぬき", "#5B5F9E", "#DCDDF4", "#2C2F5E", "#3A3E78", Accessory.StarPin, Marking.Stars, extra: "#FFE27A"),
        new(15, "たびびとたぬき", "#A4926C", "#F3E9D3", "#554833", "#6C5C42", Accessory.Bundle),
        new(16, "おまつりたぬき", "#CC9A40", "#FFF1D0", "#6A481C", "#8A6026", Accessory.Happi),
        new(17, "にんじゃたぬき", "#45404A", "#D6D0D9", "#8D8794", "#25222A", Accessory.Headband, Marking.LightMask, limb: "#221F26"),
        new(18, "さむらいたぬき", "#8C3D2A", "#F5DCC8", "#461C13", "#561F15", Accessory.Topknot),
        new(19, "おやぶんたぬき", "#6E655B", "#E8E0D4", "#302C28", "#3C3833", Accessory.Kasa, Marking.Brows | Marking.Scar, extra: "#2A2622"),
        new(20, "きんいろたぬき", "#EDC23E", "#FFF7D2", "#A06E18", "#C48D1C", Accessory.GoldAcorn, Marking.Shine, extra: "#FFFFFF"),
    };

    public static TanukiKind Get(int id) => All[id - 1];
}
