using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The list of save slots, one entry (<see cref="LoadButton"/>) per save file. It serves three
/// places: on the menu's single-play page choosing an entry starts single play on that world; on
/// the multiplayer page it creates a room that starts with the world and the save's ground; in the
/// game scene's save menu it asks to overwrite that slot with the current world, and the name field
/// saves under a new name. Starting in the menu clears the "SaveFile" setting, so a new game loads
/// nothing. What goes wrong (a refused name, an unreadable save) is shown in <see cref="message"/>.
/// </summary>
public sealed class SavesList : Behaviour
{
    public const string MenuScene = "Menu";
    public const string GameManagerTag = Tags.GameManager;

    /// <summary>The entry template: a button carrying a <see cref="LoadButton"/>.</summary>
    public ObjectTemplate? button;
    /// <summary>Where the entries are placed.</summary>
    public Transform? parent_button;
    /// <summary>The game scene's field for a new save's name.</summary>
    public InputField? save_name_field;
    /// <summary>The game scene's question before a slot is overwritten; <see cref="ConfirmRewrite"/> hides it.</summary>
    public GameObject? confirm_panel;
    /// <summary>The text of <see cref="confirm_panel"/> that names the slot.</summary>
    public Text? confirm_text;
    /// <summary>Set on the single-play page's list.</summary>
    public bool single_play;
    public SinglePlayerMenu? single_player_menu;
    /// <summary>The multiplayer page's room creation; in the menu, the one this list is placed under unless set.</summary>
    public ServerManager? server_manager;
    /// <summary>One line of feedback: what was saved, or why something could not be done.</summary>
    public Text? message;
    /// <summary>Shown while the folder holds no saves.</summary>
    public GameObject? empty_hint;

    private readonly List<GameObject> save_buttons = new();
    private bool in_menu;
    private SaveAndLoad? save_and_load;
    private string rewrite_name = "";

    /// <summary>The entries made by the last listing, in order.</summary>
    public IReadOnlyList<GameObject> entries => save_buttons;

    protected override void Awake()
    {
        in_menu = SceneManager.GetActiveScene().name == MenuScene;
        if (in_menu) server_manager ??= GetComponentInParent<ServerManager>();
        else save_and_load = GameObject.FindWithTag(GameManagerTag)?.GetComponent<SaveAndLoad>();
    }

    protected override void Start()
    {
        if (in_menu) SaveSettings.ClearSaveFile();
    }

    /// <summary>The list is made afresh each time it is shown, without the last time's message.</summary>
    protected override void OnEnable()
    {
        Show("");
        GetListSaves();
    }

    /// <summary>Rebuilds the entries from the saves folder.</summary>
    public void GetListSaves()
    {
        foreach (GameObject old in save_buttons) Destroy(old);
        save_buttons.Clear();
        if (button is null || parent_button is null) return;
        foreach (SaveEntry save in SaveFolder.Current().List())
        {
            GameObject entry = Instantiate(button, parent_button);
            entry.name = "Slot " + save.save_name;
            entry.transform.localScale = Vector3.one;
            LoadButton load = entry.GetComponent<LoadButton>()!;
            load.save_name = save.save_name;
            load.file_name = save.file_name;
            load.map = save.map;
            load.saveList = this;
            save_buttons.Add(entry);
        }
        empty_hint?.SetActive(save_buttons.Count == 0);
    }

    /// <summary>Deletes a save and rebuilds the list; a file already gone only rebuilds it.</summary>
    public void DeleteFile(string file_name)
    {
        if (SaveFolder.Current().TryDelete(file_name, out string problem)) Show($"Deleted \"{SaveFolder.DisplayName(file_name)}\".");
        else Show(problem);
        GetListSaves();
    }

    /// <summary>
    /// The action of choosing an entry: single play or a new room on that world in the menu (the
    /// save's file name goes under "SaveFile" for the game scene to load), or the question whether
    /// to overwrite the slot in the game scene. A save whose map text names no ground texture
    /// cannot be started; the message says so.
    /// </summary>
    public void LoadOrRewriteFile(string file_name, string map, string save_name)
    {
        if (single_play || in_menu)
        {
            if (!GameFunctions.GetCurrentTextureFromSave(map, out _, out string problem))
            {
                Show(problem);
                return;
            }
            SaveSettings.ChooseSaveFile(file_name);
            if (single_play) single_player_menu?.SinglePlayFromSave(map);
            else server_manager?.CreateServerWithSave(map);
            return;
        }
        // The slot keeps its own file: "B.old.xml" is overwritten as "B.old", not saved anew as "B".
        AskRewrite(SlotName(file_name), save_name);
    }

    /// <summary>Saves the world over the slot waiting for confirmation, hides the question and rebuilds the list.</summary>
    public void ConfirmRewrite()
    {
        confirm_panel?.SetActive(false);
        SaveWorld(rewrite_name);
    }

    /// <summary>Hides the question; nothing is saved.</summary>
    public void CancelRewrite() => confirm_panel?.SetActive(false);

    /// <summary>
    /// Saves the world under the name typed in <see cref="save_name_field"/> (an empty name saves
    /// ".xml"). A name a listed slot already has asks first, as choosing that slot does.
    /// </summary>
    public void CreateNewFile()
    {
        string name = save_name_field?.text ?? "";
        if (SaveNames.ProblemWithSaveName(name) is string refusal)
        {
            Show(refusal);
            return;
        }
        string file = name + SaveNames.Extension;
        if (save_buttons.Exists(e => e && string.Equals(e.GetComponent<LoadButton>()!.file_name, file, StringComparison.Ordinal)))
        {
            AskRewrite(name, name);
            return;
        }
        SaveWorld(name);
    }

    private void AskRewrite(string slot, string shownName)
    {
        rewrite_name = slot;
        if (confirm_panel is null)
        {
            SaveWorld(slot);
            return;
        }
        if (confirm_text is not null) confirm_text.text = $"Overwrite \"{shownName}\" with this world?";
        confirm_panel.SetActive(true);
    }

    private void SaveWorld(string slot)
    {
        if (save_and_load is null) Show("There is no world here to save.");
        else if (save_and_load.Save(slot, out string problem)) Show($"Saved as \"{slot}\".");
        else Show(problem);
        GetListSaves();
    }

    private static string SlotName(string file_name)
        => file_name.EndsWith(SaveNames.Extension, StringComparison.OrdinalIgnoreCase) ? file_name[..^SaveNames.Extension.Length] : file_name;

    private void Show(string text)
    {
        if (message is not null) message.text = text;
    }
}
