using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Feedback;

/// <summary>"+20" rising over where money was gained, in the world: a pool of labels made from the level's
/// template at start, each rising and fading out. A gain near a number still rising adds to it (a pile collected
/// coin by coin counts up in one number). The texts are made once per amount, so a number allocates nothing once
/// its amount has been seen.</summary>
public sealed class FloatingNumbers
{
    /// <summary>A gain this near a rising number's start adds to it, in metres.</summary>
    private const float MergeDistance = 1.5f;
    private const int MaxCachedTexts = 512;

    private readonly Number[] _numbers;
    private readonly Dictionary<long, string> _texts = new();
    private readonly float _rise;
    private readonly float _time;
    private readonly float _mergeTime;
    private readonly float _height;

    private sealed class Number
    {
        public required SceneObject Object;
        public required WorldText Text;
        public Color Color;
        public Color Background;
        public Vector3 From;
        public long Amount;
        public float Age = float.MaxValue;
    }

    /// <param name="labels">The pooled labels, hidden until used.</param>
    /// <param name="rise">How far a number rises, in metres, over <paramref name="time"/> seconds.</param>
    /// <param name="mergeTime">A gain within this many seconds of a number's last one adds to it.</param>
    /// <param name="height">How high over the place a number starts.</param>
    public FloatingNumbers(IReadOnlyList<SceneObject> labels, float rise, float time, float mergeTime, float height)
    {
        _numbers = labels.Select(o => new Number
        {
            Object = o,
            Text = o.GetComponent<WorldText>()!,
            Color = o.GetComponent<WorldText>()!.Color,
            Background = o.GetComponent<WorldText>()!.Background,
        }).ToArray();
        foreach (var n in _numbers)
        {
            n.Object.SetActive(false);
        }
        _rise = rise;
        _time = MathF.Max(time, 1e-3f);
        _mergeTime = mergeTime;
        _height = height;
    }

    /// <summary>Shows <paramref name="amount"/> gained at <paramref name="place"/>.</summary>
    public void Show(Vector3 place, long amount)
    {
        var near = Near(place, _mergeTime);
        var number = near ?? Oldest();
        // A label taken for a gain elsewhere (free, or the oldest while all rise) starts afresh at the new place.
        if (near == null)
        {
            number.Amount = 0;
            number.From = place + new Vector3(0f, _height, 0f);
        }
        number.Amount += amount;
        number.Age = 0f;
        number.Text.Text = TextOf(number.Amount);
        number.Object.Position = number.From;
        number.Object.SetActive(true);
    }

    /// <summary>The amount the number nearest <paramref name="place"/> shows while it rises, or 0.</summary>
    public long ShownNear(Vector3 place) => Near(place, _time) is { } n ? n.Amount : 0;

    public void Step(float dt)
    {
        foreach (var n in _numbers)
        {
            if (n.Age >= _time)
            {
                continue;
            }
            n.Age += dt;
            if (n.Age >= _time)
            {
                n.Object.SetActive(false);
                n.Amount = 0;
                continue;
            }
            var t = n.Age / _time;
            n.Object.Position = n.From + new Vector3(0f, _rise * (1f - (1f - t) * (1f - t)), 0f);
            // Fades out over the last third.
            var alpha = Math.Clamp((1f - t) * 3f, 0f, 1f);
            n.Text.Color = n.Color.WithAlpha(n.Color.A * alpha);
            n.Text.Background = n.Background.WithAlpha(n.Background.A * alpha);
        }
    }

    /// <summary>A number that started near <paramref name="place"/> and had a gain less than <paramref name="within"/>
    /// seconds ago, still rising.</summary>
    private Number? Near(Vector3 place, float within)
    {
        foreach (var n in _numbers)
        {
            if (n.Age < within && n.Age < _time && Vector3.DistanceSquared(n.From - new Vector3(0f, _height, 0f), place) < MergeDistance * MergeDistance)
            {
                return n;
            }
        }
        return null;
    }

    private Number Oldest()
    {
        var oldest = _numbers[0];
        foreach (var n in _numbers)
        {
            if (n.Age > oldest.Age)
            {
                oldest = n;
            }
        }
        return oldest;
    }

    private string TextOf(long amount)
    {
        if (_texts.TryGetValue(amount, out var text))
        {
            return text;
        }
        text = "+" + MoneyText.Format(amount);
        if (_texts.Count < MaxCachedTexts)
        {
            _texts[amount] = text;
        }
        return text;
    }
}
