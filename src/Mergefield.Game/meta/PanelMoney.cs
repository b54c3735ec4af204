using System.Globalization;
using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

public enum currency { coin = 0, star = 1 }

/// <summary>The coin panel: counts the shown balance towards every new one and flies coin bursts into its icon.</summary>
public sealed class PanelMoney : Behaviour
{
    public currency currency = currency.coin;
    public Text txtCoin = null!;
    public Text txtCoinFake = null!;
    public GameObject Coin = null!;
    public int maxClone = 8;
    public float distance = 60f;
    public float minDuration = 0.4f, maxDuration = 0.8f;
    public Ease easeType = Ease.InQuad;
    public Queue<GameObject> effectQueueCoin = new();

    private static readonly WaitForSeconds Tick = new(0.01f);

    protected override void Awake() => StartCoroutine(InitNextFrame());

    private System.Collections.IEnumerator InitNextFrame()
    {
        yield return null;
        Init();
    }

    public void Init()
    {
        if (currency != currency.coin) return;
        long balance = UIController.instace?.long_coin ?? 0;
        Write(balance);
    }

    // Both texts are written from a buffer on the stack, and only when what they show changes: a count ticking
    // every frame makes no strings.
    private void Write(long value)
    {
        Span<char> chars = stackalloc char[Utils.NumberAroundMaxLength];
        value.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
        Show(txtCoin, chars[..n]);
        Show(txtCoinFake, chars[..Utils.WriteNumberAround(value, chars)]);
    }

    private static void Show(Text text, ReadOnlySpan<char> chars)
    {
        if (!text.Chars.SequenceEqual(chars)) text.SetText(chars);
    }

    /// <summary>The balance of the newest count; each count checks it on every tick.</summary>
    private long _newest;
    private int _counts;

    public void CountCoin(long totalValue) => RunCoroutine(IECountCoin(totalValue));

    /// <summary>
    /// Counts the shown value towards <paramref name="totalValue"/> in steps and ends on that balance exactly. A count
    /// that a newer one overtakes stops at once, leaving the newer to go on from the shown value, so two counts
    /// never write over each other and the panel always ends on the latest balance.
    /// </summary>
    public System.Collections.IEnumerator IECountCoin(long totalValue)
    {
        int mine = ++_counts;
        _newest = totalValue;
        long coin = long.Parse(txtCoin.Chars, NumberStyles.Integer, CultureInfo.InvariantCulture);
        long step = StepFor((long)(float)Math.Abs(totalValue - coin));
        while (coin < totalValue)
        {
            coin = Math.Min(coin + step, totalValue);
            Write(coin);
            yield return Tick;
            if (mine != _counts) yield break;
        }
        while (coin > totalValue)
        {
            coin = Math.Max(coin - step, totalValue);
            Write(coin);
            yield return Tick;
            if (mine != _counts) yield break;
        }
        Write(Math.Max(_newest, 0));
    }

    /// <summary>The counting step for a difference, so that a count takes at most about a hundred ticks.</summary>
    public static long StepFor(long d) => d switch
    {
        < 10 => 1,
        < 100 => 10,
        < 1_000 => 100,
        < 10_000 => 200,
        < 100_000 => 1_000,
        < 1_000_000 => 10_000,
        < 10_000_000 => 100_000,
        < 100_000_000 => 1_000_000,
        < 1_000_000_000 => 100_000_000,
        < 10_000_000_000 => 1_000_000_000,
        _ => 10_000_000_000,
    };

    /// <summary>The screen point (pixels) at the centre of an interface element, for coin bursts that start there.</summary>
    public static Vector3 ScreenPointOf(Component widget)
    {
        var rect = widget.World.Ui.GetScreenRect(widget.GameObject.Rect());
        return new Vector3(rect.Center.X, rect.Center.Y, 0f);
    }

    /// <summary>Plays the coin sound and flies a burst of coins from a screen point (pixels) into the coin icon.</summary>
    public void Effect(Vector3 posCollect)
    {
        SoundControl.Play(static s => s.coin);

        var start = ScreenToPanel(new Vector2(posCollect.X, posCollect.Y));
        var queue = new Queue<GameObject>(maxClone);
        for (int i = 0; i < maxClone; i++)
        {
            var copy = World.Clone(Coin, Transform);
            copy.Rect().AnchoredPosition = start;
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
        effectQueueCoin.Clear();
        effectQueueCoin = queue;
        World.Tweens.DelayedCall(0.2f, () => Launch(queue, start));
    }

    /// <summary>Converts a screen point to a position in the panel, where the coin icon and the flying copies live.</summary>
    private Vector2 ScreenToPanel(Vector2 screen)
    {
        var rt = GameObject.Rect();
        var rect = World.Ui.GetScreenRect(rt);
        var size = rt.Size;
        float ppu = size.X > 0 && rect.Width > 0 ? rect.Width / size.X : 1f;
        var centre = rect.Center;
        return new Vector2((screen.X - centre.X) / ppu, (centre.Y - screen.Y) / ppu);
    }

    private void Launch(Queue<GameObject> queue, Vector2 start)
    {
        if (!IsAlive) return;
        for (int i = 0; i < maxClone && queue.Count > 0; i++)
        {
            var copy = queue.Dequeue();
            copy.SetActive(true);
            float x = World.Random.Range(-distance, distance);
            float y = World.Random.Range(-distance, distance);
            var spread = start + new Vector2(x, y);
            float flight = World.Random.Range(minDuration, maxDuration);
            var rt = copy.Rect();
            World.Tweens.DelayedCall(i * 0.05f, () =>
            {
                if (!copy.IsAlive) return;
                rt.TweenAnchorPos(spread, 0.2f).SetUnscaled().OnComplete(() =>
                {
                    if (!copy.IsAlive || !Coin.IsAlive) return;
                    rt.TweenAnchorPos(Coin.Rect().AnchoredPosition, flight).SetEase(easeType).SetUnscaled()
                        .OnComplete(() => { if (copy.IsAlive) copy.SetActive(false); });
                });
            });
        }
    }
}
