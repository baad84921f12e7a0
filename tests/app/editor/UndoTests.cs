using Wishreel.App.Editor;
using Wishreel.Desktop.Photos;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Desktop.Photos;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Editor;

/// <summary>Undo and redo over scripts of edits on a photo slot and a text slot.</summary>
public sealed class UndoTests : IDisposable
{
    private readonly TempFolder _pictures = new();

    public void Dispose() => _pictures.Dispose();

    /// <summary>
    /// Each row is a script: a letter types into the text slot, '.' waits a second (a burst
    /// ends), 'P' and 'Q' pick photos a.jpg and b.jpg, '+' zooms the photo a notch, 'Z' undoes and
    /// 'Y' redoes with the buttons, 'k' undoes with Ctrl+Z and 'K' redoes with Ctrl+Shift+Z,
    /// 'f' puts the keys in the text field, 't' types 'xy' into it and 'E' presses Enter.
    /// Then: the text, the photo ("-" for none), its zoom, and whether undo and redo are there.
    /// </summary>
    [Theory]
    [InlineData("abZ", "", "-", 1f, false, true)]
    [InlineData("ab.cdZ", "ab", "-", 1f, true, true)]
    [InlineData("ab.cdZZ", "", "-", 1f, false, true)]
    [InlineData("ab.cdZZY", "ab", "-", 1f, true, true)]
    [InlineData("ab.cdZx", "abx", "-", 1f, true, false)]
    [InlineData("ab.cdkkK", "ab", "-", 1f, true, true)]
    [InlineData("PZ", "", "-", 1f, false, true)]
    [InlineData("PZY", "", "a.jpg", 1f, true, false)]
    [InlineData("PQZ", "", "a.jpg", 1f, true, true)]
    [InlineData("P++Z", "", "a.jpg", 1f, true, true)]
    [InlineData("P++.+Z", "", "a.jpg", 1.21f, true, true)]
    [InlineData("P++ZY", "", "a.jpg", 1.21f, true, false)]
    [InlineData("PaZZ", "", "-", 1f, false, true)]
    [InlineData("ab.ftEk", "ab", "-", 1f, true, true)]
    [InlineData("ab.ftk", "ab", "-", 1f, true, true)]
    [InlineData("ab.ftkK", "abxy", "-", 1f, true, false)]
    public void Undo_and_redo_follow_the_script(string script, string text, string photo, float zoom, bool canUndo, bool canRedo)
    {
        using var stage = new EditorStage("IT", services: s => s with { Photos = new SkiaPhotoDecoder() });
        var host = stage.App.Host;
        var editor = stage.Editor;
        var gestures = stage.Game.Find(GestureManager.ObjectName)!.GetComponent<GestureManager>()!;
        var picture = editor.image[0]!.GetComponent<SpriteRenderer>()!;
        foreach (char op in script)
        {
            switch (op)
            {
                case '.':
                    host.RunFor(1);
                    break;
                case 'P' or 'Q':
                    var path = Photo(op == 'P' ? "a.jpg" : "b.jpg");
                    stage.Game.SendMessage(Wishreel.App.Editor.ImageSelection.ObjectName, "receiveImagePathFromAndroid", path);
                    Assert.True(host.RunUntilReal(() => editor.PhotoPathOf(0) == path && picture.Sprite?.Texture?.Name == Path.GetFileName(path), 10));
                    host.Step();
                    break;
                case '+':
                    gestures.Gated(m => m.Zoom(1.1f));
                    host.Step();
                    break;
                case 'Z':
                    editor.OnClickUndo();
                    host.Step();
                    break;
                case 'Y':
                    editor.OnClickRedo();
                    host.Step();
                    break;
                case 'k':
                    host.PressKey(Key.Z, Key.Control);
                    host.Step();
                    break;
                case 'K':
                    host.PressKey(Key.Z, Key.Control, Key.Shift);
                    host.Step();
                    break;
                case 'f':
                    editor.TextField(1)!.ActivateInputField();
                    host.Step();
                    break;
                case 't':
                    host.Type("xy");
                    host.Step();
                    break;
                case 'E':
                    host.PressKey(Key.Enter);
                    host.Step();
                    break;
                default:
                    editor.TextField(1)!.Text += op;
                    host.Step();
                    break;
            }
        }
        // A photo put back is read from its file again.
        Assert.True(host.RunUntilReal(() => (picture.Sprite?.Texture?.Name ?? "-") == photo || (photo == "-" && editor.PhotoPathOf(0) == null), 10));
        host.Step();

        Assert.Equal(text, editor.TextField(1)!.Text);
        Assert.Equal(photo, editor.PhotoPathOf(0) is { } p ? Path.GetFileName(p) : "-");
        Assert.Equal(zoom, picture.Zoom, 3);
        Assert.Equal((canUndo, canRedo), (editor.btnUndo!.Interactable, editor.btnRedo!.Interactable));
    }

    private string Photo(string name)
    {
        var path = _pictures.File(name);
        if (!File.Exists(path))
            File.WriteAllBytes(path, PhotoFiles.Jpeg(32, 16, (x, y) => name == "a.jpg" ? ((byte)200, (byte)40, (byte)40) : ((byte)40, (byte)40, (byte)200)));
        return path;
    }
}
