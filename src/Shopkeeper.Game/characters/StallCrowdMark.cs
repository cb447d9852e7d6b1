using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Characters;

/// <summary>The one mark a starving stall shows for the crowd at it: its "!" followed by how many visitors wait in
/// its line ("!3"), so a long line at an empty stall reads as one sign rather than a heap of faces. The texts are made
/// once per count.</summary>
public sealed class StallCrowdMark : Component
{
    [SceneField] private VisitorQueue _queue = null!;
    [SceneField] private WorldText _text = null!;
    private readonly List<string> _texts = new();

    protected override void LateUpdate()
    {
        var waiting = _queue.Count;
        while (_texts.Count <= waiting)
        {
            _texts.Add(_texts.Count <= 1 ? "!" : string.Create(CultureInfo.InvariantCulture, $"!{_texts.Count}"));
        }
        _text.Text = _texts[waiting];
    }
}
