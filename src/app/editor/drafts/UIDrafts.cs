using System.Globalization;
using Wishreel.App.Catalogue;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor.Drafts;

/// <summary>
/// The drafts on the main menu: a row of "Continue your video" cards, newest first, each with
/// its theme's small picture, name and when it was last changed. With drafts the Start button
/// moves up into the sample cards' place to make room.
/// </summary>
public sealed class UIDrafts : Component
{
    /// <summary>The card objects, as many as drafts are kept; each has Frame/Picture, Name and When children.</summary>
    public SceneObject?[] cards = [];

    /// <summary>Hidden while drafts show.</summary>
    public SceneObject? sampleCards;

    public SceneObject? startButton;
    public float startY = 0.3f;
    public float startYWithDrafts = 0.53f;

    private IReadOnlyList<Draft> _drafts = [];
    private readonly List<Texture2D> _pictures = [];

    /// <summary>The drafts the row shows, newest first.</summary>
    public IReadOnlyList<Draft> Drafts => _drafts;

    protected override void OnEnabled() => Refresh();

    protected override void OnDisabled() => ReleasePictures();

    public void Refresh()
    {
        ReleasePictures();
        var store = DraftStore.In(Game.Services.DataFolder, Game.Log);
        _drafts = [.. store.List().Take(cards.Length)];
        var now = DateTimeOffset.UtcNow;
        for (int i = 0; i < cards.Length; i++)
        {
            if (cards[i] is not { } card)
                continue;
            bool shown = i < _drafts.Count;
            card.SetActive(shown);
            if (!shown)
                continue;
            var draft = _drafts[i];
            SetText(card.FindChild("Name"), draft.ThemeName);
            SetText(card.FindChild("When"), When(draft.ChangedAt, now));
            if (card.FindChild("Frame")?.FindChild("Picture")?.GetComponent<RawImage>() is { } picture)
                picture.Texture = Picture(store, draft);
        }
        // Centre the row on the cards it shows.
        if (Owner.Rect is { } row && cards.Length > 0 && cards[0]?.Rect is { } first)
            row.AnchoredPosition = row.AnchoredPosition with { X = (cards.Length - _drafts.Count) * (first.SizeDelta.X + Gap) / 2 };
        bool any = _drafts.Count > 0;
        Owner.GetChild(0).SetActive(any);
        sampleCards?.SetActive(!any);
        if (startButton?.Rect is { } start)
            start.AnchorMin = start.AnchorMax = new System.Numerics.Vector2(0.5f, any ? startYWithDrafts : startY);
    }

    /// <summary>Space between the cards, as the layout places them.</summary>
    public float Gap { get; set; } = 32;

    /// <summary>Continues draft <paramref name="index"/> of the row.</summary>
    public void OnClickDraft(int index)
    {
        if (index < 0 || index >= _drafts.Count)
            return;
        if (AssetBundle1.URLANDROID.Length == 0 || AssetBundle1.audiobundle == null)
        {
            Game.Toasts.Show("Getting your themes ready… try again in a moment.", 2.5);
            return;
        }
        if (!DraftOpening.Open(Game, _drafts[index]))
            Refresh();
    }

    /// <summary>"just now", "5 min ago", "3 h ago", "yesterday", "4 days ago", then the date.</summary>
    public static string When(DateTimeOffset changed, DateTimeOffset now)
    {
        var ago = now - changed;
        if (ago < TimeSpan.FromMinutes(1))
            return "just now";
        if (ago < TimeSpan.FromHours(1))
            return $"{(int)ago.TotalMinutes} min ago";
        if (ago < TimeSpan.FromDays(1))
            return $"{(int)ago.TotalHours} h ago";
        if (ago < TimeSpan.FromDays(2))
            return "yesterday";
        if (ago < TimeSpan.FromDays(7))
            return $"{(int)ago.TotalDays} days ago";
        return changed.ToLocalTime().ToString("MMM d", CultureInfo.InvariantCulture);
    }

    private Texture2D? Picture(DraftStore store, Draft draft)
    {
        try
        {
            var file = store.PictureOf(draft.Id);
            if (!File.Exists(file))
                return null;
            var texture = new PngDecoder().Decode(File.ReadAllBytes(file), draft.Id);
            _pictures.Add(texture);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Wishreel.Platform.Content.BundleException)
        {
            Game.Log.Warning($"Draft picture for {draft.Id} was not read: {e.Message}");
            return null;
        }
    }

    private void ReleasePictures()
    {
        foreach (var texture in _pictures)
            Game.Graphics.ReleaseTexture(texture);
        _pictures.Clear();
    }

    private static void SetText(SceneObject? label, string text)
    {
        if (label?.GetComponent<Text>() is { } t)
            t.Value = text;
    }
}
