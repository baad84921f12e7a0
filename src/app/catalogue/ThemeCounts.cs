using UIAddons;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>Rolls each category card's theme count up from zero whenever the category screen shows.</summary>
public sealed class ThemeCounts : Component
{
    /// <summary>The count labels of the seven cards, by category index.</summary>
    public RollingTextEffect?[] counters = new RollingTextEffect?[Categories.Count];

    protected override void OnEnabled()
    {
        for (int i = 0; i < counters.Length; i++)
        {
            if (counters[i] is not { } counter)
                continue;
            int total = Game.Prefs.GetInt(Categories.All[i].TotalKey);
            var text = counter.Owner.GetComponent<Text>();
            if (total <= 0)
            {
                if (text != null)
                    text.Value = "New";
                continue;
            }
            if (text != null)
                text.Value = "0";
            counter.StartCounting(total, 0.9f, false, false, EffectEndType.None, null, 0.06f * i);
        }
    }
}
