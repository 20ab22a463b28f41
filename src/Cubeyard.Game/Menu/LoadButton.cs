using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Menu;

/// <summary>
/// One entry of a <see cref="SavesList"/>: it shows the save's name in its first text, a click on
/// its button chooses the save, and its delete button removes the file.
/// </summary>
public sealed class LoadButton : Behaviour
{
    public SavesList? saveList;
    /// <summary>The name shown: the file name up to its first ".".</summary>
    public string save_name = "";
    /// <summary>The file's name with its extension.</summary>
    public string file_name = "";
    /// <summary>The save's map text: "Texture" and the ground texture index.</summary>
    public string map = "";
    /// <summary>The entry's button that chooses the save.</summary>
    public Button? button;

    protected override void Start()
    {
        if (GetComponentInChildren<Text>(true) is { } label) label.text = save_name;
        if (button is not null) BindClick(button, file_name);
    }

    /// <summary>Bound to the entry's delete button.</summary>
    public void DeleteSave() => saveList?.DeleteFile(file_name);

    private void BindClick(Button target, string file) => target.onClick.AddListener(() => saveList?.LoadOrRewriteFile(file, map, save_name));
}
