using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// Shows a one- or two-digit age as 3D digits: each display has a single-digit group, a tens
/// group and a units group, whose child d shows the digit d. It follows its field as the user
/// types, as names do; a request (<see cref="isMeshAge"/>) refreshes it too, and the first
/// binding that runs takes the request.
/// </summary>
public sealed class Mesh4Age : Component
{
    public InputField? inputValue;
    public SceneObject?[] ageMesh1 = [];
    public SceneObject?[] ageMesh2 = [];
    public SceneObject?[] ageMesh3 = [];
    public int age;
    public int age1;
    public int age2;
    public string strAge = "";

    /// <summary>The refresh request every age binding shares.</summary>
    public static bool isMeshAge { get => EditorState.Current.isMeshAge; set => EditorState.Current.isMeshAge = value; }

    public int totNoOfAge;

    /// <summary>The field's text the digits show now.</summary>
    private string? _shown;

    protected override void OnFrame()
    {
        if (isMeshAge || !ReferenceEquals(inputValue?.Text ?? "", _shown))
            OnclickAgeDisp();
    }

    public void OnclickAgeDisp()
    {
        var text = inputValue?.Text ?? "";
        _shown = text;
        int n = text.Length;
        // Text that does not read as digits leaves the request standing, to be tried next frame.
        if (n == 1)
        {
            if (!Digit(text[0], out age))
                return;
        }
        else if (n >= 2)
        {
            if (!Digit(text[0], out int tens) || !Digit(text[1], out int units))
                return;
            strAge = text;
            (age1, age2) = (tens, units);
        }
        for (int i = 0; i < totNoOfAge; i++)
        {
            if (n == 1 && age is >= 1 and <= 9)
            {
                ShowOnly(At(ageMesh1, i), age);
                ShowOnly(At(ageMesh2, i), -1);
                ShowOnly(At(ageMesh3, i), -1);
            }
            else if (n >= 2)
            {
                ShowOnly(At(ageMesh2, i), age1);
                ShowOnly(At(ageMesh3, i), age2);
                ShowOnly(At(ageMesh1, i), -1);
            }
        }
        isMeshAge = false;
    }

    private static bool Digit(char c, out int value)
    {
        value = c - '0';
        return c is >= '0' and <= '9';
    }

    private static SceneObject? At(SceneObject?[] groups, int i) => i < groups.Length ? groups[i] : null;

    /// <summary>Shows child <paramref name="digit"/> of the group and hides the others; a digit past the children hides them all.</summary>
    private static void ShowOnly(SceneObject? group, int digit)
    {
        if (group == null)
            return;
        for (int d = 0; d < group.ChildCount; d++)
            group.GetChild(d).SetActive(d == digit);
    }
}
