/*
 * Moves the preview between the entries of the selected category's group. DispCategory must run
 * first, since it stores the group's child count in NoOfItem, which the two step handlers use as
 * their upper limit. The position lives in the static selectedScene, so it outlasts a controller
 * instance until something resets it. Each step hides the current entry, moves the index, then
 * shows the new one.
 */
using Wishreel.App.Catalogue;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

public partial class PreviewScript
{
    /// <summary>Shows the selected category's group at entry <see cref="selectedScene"/> and sets the stepping buttons.</summary>
    public void DispCategory()
    {
        if (categoryObj != null)
        {
            for (int k = 0; k < categoryObj.ChildCount; k++)
            {
                var group = categoryObj.GetChild(k);
                if (k != UICategory.selectCategory)
                {
                    group.SetActive(false);
                    continue;
                }
                group.SetActive(true);
                NoOfItem = group.ChildCount;
                // Siblings are not hidden here; DisableAllObject does that when the controller is
                // disabled.
                Entry(selectedScene)?.SetActive(true);
            }
        }
        SetClickable(btnNxt, true);
        SetClickable(btnPrev, true);
        // With a single entry at index 0, both this test and the next hold, so neither button is
        // clickable.
        if (NoOfItem == selectedScene + 1)
            SetClickable(btnNxt, false);
        if (selectedScene == 0)
            SetClickable(btnPrev, false);
    }

    public void OnclickNext()
    {
        SetClickable(btnPrev, true);
        if (selectedScene >= NoOfItem - 1)
            return;
        // Must precede the increment, because it hides whichever entry selectedScene points at.
        setAllOff_Parant();
        selectedScene++;
        Entry(selectedScene)?.SetActive(true);
        if (selectedScene >= NoOfItem - 1)
            SetClickable(btnNxt, false);
    }

    public void OnclickPrev()
    {
        SetClickable(btnNxt, true);
        if (selectedScene <= 0)
            return;
        setAllOff_Parant();
        selectedScene--;
        Entry(selectedScene)?.SetActive(true);
        if (selectedScene <= 0)
            SetClickable(btnPrev, false);
    }

    /// <summary>Hides the shown entry and puts its play button back.</summary>
    public void setAllOff_Parant()
    {
        if (NoOfItem < 1 || Entry(selectedScene) is not { } entry)
            return;
        entry.SetActive(false);
        entry.FindChild("btnPlay")?.SetActive(true);
        entry.FindChild("RawImage")?.SetActive(false);
    }

    private SceneObject? Entry(int index)
    {
        var group = GroupChild(UICategory.selectCategory);
        // An index outside the group gives null, which callers skip.
        return group != null && index >= 0 && index < group.ChildCount ? group.GetChild(index) : null;
    }

    private static void SetClickable(Platform.UI.Button? button, bool value)
    {
        if (button != null)
            button.Interactable = value;
    }
}
