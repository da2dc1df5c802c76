using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

/// <summary>The flight of ten coins from the fever header's level effect to the coin icon.</summary>
public sealed class CoinMove : Component
{
    public const int CoinCount = 10;

    public SceneObject? coinImage;
    public Prefab? coinPrefab;
    public float goalDuration = 3f;
    private readonly List<SceneObject> appearCoin = new(CoinCount);
    private readonly ReusableDelay delay = new();

    public List<SceneObject> AppearCoin => appearCoin;

    /// <summary>Launches the coins 0.1 s apart; it ends once the tenth is on its way.</summary>
    public IEnumerator Init()
    {
        if (coinPrefab == null) yield break;
        var goal = coinImage != null ? coinImage.Transform.Position : Transform.Position;
        for (int i = 0; i < CoinCount; i++)
        {
            if (i > 0) yield return delay.Set(0.1f);
            var coin = Scene.Instantiate(coinPrefab, Transform);
            appearCoin.Add(coin);
            // Each coin sets off as it is launched and is gone when it reaches the icon.
            coin.Transform.TweenMove(goal, goalDuration).SetEase(Ease.InCubic).OnComplete(() => Arrived(coin));
        }
    }

    private void Arrived(SceneObject coin)
    {
        appearCoin.Remove(coin);
        if (!coin.IsDestroyed) coin.Scene?.Destroy(coin);
    }

    /// <summary>Coins still flying.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var c in appearCoin) if (c != null && !c.IsDestroyed) n++;
            return n;
        }
    }
}
