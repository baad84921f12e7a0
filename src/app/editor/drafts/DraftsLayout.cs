/*
 * Builds the hidden drafts row: a heading, then one blank card for each draft the store may keep.
 * No draft is read here; the UIDrafts component on the row fills, shows and centres the cards in
 * Refresh. It reaches them through its cards array and by child name, so those names and the
 * heading's place are relied on there.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor.Drafts;

public static class DraftsLayout
{
    private const float DraftCardWidth = 296;
    private const float DraftCardHeight = 330;
    private const float DraftGap = 32;

    /// <summary>"Continue your video" and a row of draft cards under Start; hidden while there is no draft.</summary>
    internal static SceneObject DraftsRow(SceneObject sampleCards, SceneObject start)
    {
        // Refresh centres a part-filled row with this gap: one draft in three slots shifts it
        // right by 2 * (296 + 32) / 2 = 328.
        var drafts = new UIDrafts { sampleCards = sampleCards, startButton = start, Gap = DraftGap };
        float width = DraftStore.Kept * DraftCardWidth + (DraftStore.Kept - 1) * DraftGap;
        var row = Node("Drafts").Place(Pin.Bottom, 0, 468, width, DraftCardHeight + 76).With(drafts);
        var heading = Node("Heading").Band(top: true, 0, 56);
        heading.Add(Glyph("Icon", IconKind.Undo, Palette.Secondary, 40).Place(Pin.Left, 0, 0, 40, 40));
        heading.Add(Label("Title", "Continue your video", TypeScale.Body, Palette.Ink, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(56, 0, 0, 0));
        // Must stay the row's first child, because Refresh shows and hides the heading as
        // GetChild(0).
        row.Add(heading.Inactive());
        var cards = new SceneObject?[DraftStore.Kept];
        for (int i = 0; i < cards.Length; i++)
        {
            // A copy for the click handler; capturing i itself would give every card the loop's
            // final value.
            int index = i;
            var card = Card($"DraftCard{i}", 36).Place(Pin.BottomLeft, i * (DraftCardWidth + DraftGap), 0, DraftCardWidth, DraftCardHeight);
            var button = new Button { TargetGraphic = card.GetComponent<Image>(), PressedTint = new Color(0.92f, 0.9f, 0.94f) };
            // Named for drive scripts by card: "OnClickDraft0" is the newest.
            button.OnClick.Add(() => drafts.OnClickDraft(index), $"() => drafts.OnClickDraft{i}()");
            card.AddComponent(button);
            var frame = Box("Frame", Palette.Lilac, 20).Place(Pin.Top, 0, -20, 132, 232);
            frame.Add(Glyph("Placeholder", IconKind.Photo, Palette.Secondary.WithAlpha(0.6f), 56));
            frame.Add(Node("Picture").Fill(4, 4, 4, 4).With(new RawImage { CornerRadius = 16, RaycastTarget = false }));
            card.Add(frame);
            card.Add(Label("Name", "", TypeScale.Caption, Palette.Ink, TypeScale.BodyBoldFace).Band(top: false, 36, 16, 40));
            card.Add(Label("When", "", 24, Palette.InkSecondary).Band(top: false, 10, 16, 32));
            row.Add(card.Inactive());
            cards[i] = card;
        }
        // Set before Refresh is to show anything, as it takes no more drafts than there are cards.
        drafts.cards = cards;
        return row;
    }
}
