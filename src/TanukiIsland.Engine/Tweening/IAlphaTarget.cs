namespace TanukiIsland.Engine.Tweening;

/// <summary>Something with one alpha that fades as a whole (a canvas group, for example).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
