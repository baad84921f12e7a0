using System.Globalization;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;

namespace Wishreel.App.Social;

/// <summary>
/// Starts the social SDK when the API level from the operating-system description (the three
/// characters after its first "-") is 24 or more, and reports the app's activation.
/// </summary>
public sealed class FB_SDK_init : Component
{
    public const int MinimumApiLevel = 24;

    public int apiLevel;

    private ISocialSdk Sdk => SocialServices.For(Game);

    protected override void OnCreated()
    {
        apiLevel = ApiLevel(Sdk.OperatingSystem);
        if (apiLevel < MinimumApiLevel)
        {
            Game.Log.Info($"API level {apiLevel}: the social SDK is not started.");
            return;
        }
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            return;
        }
        Sdk.Init(InitCallback, OnHideUnity);
    }

    /// <summary>The level after the first "-", or 0 when the description gives no number there.</summary>
    public static int ApiLevel(string description)
    {
        int dash = description.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
            return 0;
        var digits = description.Substring(dash + 1, Math.Min(3, description.Length - dash - 1));
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    private void InitCallback()
    {
        if (!Sdk.IsInitialized)
        {
            Game.Log.Info("The social SDK did not initialise.");
            return;
        }
        Sdk.ActivateApp();
        Sdk.LogAppEvent("Started", 1.0f);
    }

    private void OnHideUnity(bool isGameShown)
    {
        if (isGameShown)
            Game.Time.TimeScale = 1;
    }
}
