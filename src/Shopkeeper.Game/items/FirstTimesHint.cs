using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Items;

/// <summary>A short hint on the screen for a situation the player runs into, shown only its first few times in a
/// run: enough to learn from, never a nag.</summary>
public sealed class FirstTimesHint
{
    private int _left;

    public FirstTimesHint(int times) => _left = times;

    /// <summary>Posts <paramref name="text"/> while showings are left; nothing without a screen or without text.</summary>
    public void Show(Notices? notices, string text)
    {
        if (_left <= 0 || notices == null || text.Length == 0)
        {
            return;
        }
        _left--;
        notices.Post(text);
    }
}
