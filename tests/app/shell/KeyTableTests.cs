/*
 * Pins the exact text of the preference keys, since a changed key would no longer find values
 * stored under the old one. One theory checks the fields of PPs against prefix and suffix, the
 * other checks the per-theme download keys built by Categories.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;

namespace Wishreel.Tests.App.Shell;

public class KeyTableTests
{
    [Theory]
    [InlineData(nameof(PPs.PPsLoadingComplete), ".loading")]
    [InlineData(nameof(PPs.PPsload1stTimeTheme), ".loadtheme")]
    [InlineData(nameof(PPs.PPsTotInvitationTheme), ".totinvitationtheme")]
    [InlineData(nameof(PPs.PPsTotLoveTheme), ".totlovetheme")]
    [InlineData(nameof(PPs.PPsTotProfTheme), ".totproftheme")]
    [InlineData(nameof(PPs.PPsTotBdayTheme), ".totbdaytheme")]
    [InlineData(nameof(PPs.PPsTotKidsTheme), ".totkidstheme")]
    [InlineData(nameof(PPs.PPsTotEmotionalTheme), ".totemotionaltheme")]
    [InlineData(nameof(PPs.PPsTotFestivalTheme), ".totfestivaltheme")]
    [InlineData(nameof(PPs.PPsRamSize), ".ramSize")]
    [InlineData(nameof(PPs.PPsVideoRes), ".videoRes")]
    [InlineData(nameof(PPs.PPs1stTimeVideoCreate), ".videocreate")]
    [InlineData(nameof(PPs.PPsloadrateus), ".loadrateus")]
    [InlineData(nameof(PPs.PPs1stTimeMainmenu), ".firsttimeMM")]
    [InlineData(nameof(PPs.PPsredirectFromMM), ".redirectMM")]
    [InlineData(nameof(PPs.PPsLoveThemeDwn), ".lovethemedwn")]
    [InlineData(nameof(PPs.PPsInvitThemeDwn), ".invitthemedwn")]
    [InlineData(nameof(PPs.PPsProfThemeDwn), ".profthemedwn")]
    [InlineData(nameof(PPs.PPsKidsThemeDwn), ".kidsthemedwn")]
    [InlineData(nameof(PPs.PPsEmotThemeDwn), ".emotthemedwn")]
    [InlineData(nameof(PPs.PPsBdayThemeDwn), ".bdaythemedwn")]
    [InlineData(nameof(PPs.PPsfestivalThemeDwn), ".festivalthemedwn")]
    [InlineData(nameof(PPs.RecordingVideo), ".recordpath")]
    public void Every_key_is_the_prefix_and_its_suffix(string field, string suffix)
    {
        // GetField finds only public fields and GetValue(null) reads only static ones, so turning
        // a key into a property or an instance field makes this line throw.
        var value = (string)typeof(PPs).GetField(field)!.GetValue(null)!;
        // The comparison is case-sensitive, so suffixes such as .ramSize and .firsttimeMM must
        // keep their capitals.
        Assert.Equal("com.brisquel.ridizaravuvi" + suffix, value);
    }

    /// <summary>
    /// The category is an index into Categories.All, so reordering that list breaks these rows. The
    /// theme number is appended with no separator or padding: index 6 and theme 12 end in
    /// festivalthemedwn12.
    /// </summary>
    [Theory]
    [InlineData(6, 12, "com.brisquel.ridizaravuvi.festivalthemedwn12")]
    [InlineData(3, 3, "com.brisquel.ridizaravuvi.bdaythemedwn3")]
    [InlineData(0, 0, "com.brisquel.ridizaravuvi.invitthemedwn0")]
    public void Download_keys_join_the_category_base_and_the_theme_number(int category, int theme, string key) =>
        Assert.Equal(key, Categories.All[category].DownloadKey(theme));
}
