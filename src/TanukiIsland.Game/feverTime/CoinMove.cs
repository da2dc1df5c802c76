using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The flight of ten coins from the fever header's level effect to the coin icon. The ten coins are
/// made at the first flight and kept: a coin that lands (or is called back) is hidden until the next one.
/// </summary>
public sealed class CoinMove : Component
{
    public const int CoinCount = 10;

    public SceneObject? coinImage;
    public Prefab? coinPrefab;
    public float goalDuration = 3f;
    private readonly List<SceneObject> appearCoin = new(CoinCount);
    private readonly ReusableDelay delay = new();
    private readonly SceneObject?[] coins = new SceneObject?[CoinCount];
    private readonly Action[] arrived = new Action[CoinCount];
    private readonly Tween[] flights = new Tween[CoinCount];
    private Vector3 startLocal;

    /// <summary>The coins in flight, in the order they set off.</summary>
    public List<SceneObject> AppearCoin => appearCoin;

    /// <summary>Launches the coins 0.1 s apart; it ends once the tenth is on its way.</summary>
    public IEnumerator Init()
    {
        if (coinPrefab == null) yield break;
        var goal = coinImage != null ? coinImage.Transform.Position : Transform.Position;
        for (int i = 0; i < CoinCount; i++)
        {
            if (i > 0) yield return delay.Set(0.1f);
            var coin = Coin(i);
            if (coin == null) continue;
            Land(i);
            coin.Transform.LocalPosition = startLocal;
            coin.SetActive(true);
            appearCoin.Add(coin);
            // Each coin sets off as it is launched and is hidden when it reaches the icon.
            flights[i] = coin.Transform.TweenMove(goal, goalDuration).SetEase(Ease.InCubic).OnComplete(arrived[i]);
        }
    }

    /// <summary>Hides every coin still flying (a new level rise starts, or the fever ends).</summary>
    public void Recall()
    {
        for (int i = 0; i < CoinCount; i++) Land(i);
        appearCoin.Clear();
    }

    /// <summary>Coin <paramref name="i"/>, made the first time it is asked for (or again if it was destroyed).</summary>
    private SceneObject? Coin(int i)
    {
        var c = coins[i];
        if (c != null && !c.IsDestroyed) return c;
        if (coinPrefab == null) return null;
        c = Scene.Instantiate(coinPrefab, Transform);
        if (i == 0 || coins[0] == null) startLocal = c.Transform.LocalPosition;
        c.SetActive(false);
        coins[i] = c;
        arrived[i] ??= ArrivalOf(i);
        return c;
    }

    // In a method of its own: a lambda in Coin would make its closure on every call, not only the first.
    private Action ArrivalOf(int i) => () => Arrived(i);

    private void Arrived(int i)
    {
        flights[i] = default;
        Land(i);
    }

    private void Land(int i)
    {
        if (flights[i].IsActive) flights[i].Kill();
        flights[i] = default;
        var c = coins[i];
        if (c == null || c.IsDestroyed) return;
        appearCoin.Remove(c);
        if (c.ActiveSelf) c.SetActive(false);
    }

    /// <summary>Coins still flying.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var c in appearCoin) if (c != null && !c.IsDestroyed && c.ActiveSelf) n++;
            return n;
        }
    }
}
