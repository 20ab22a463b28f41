using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The game scene's save menu in the HUD: a button opens and closes the panel with the save slots,
/// freshly listed each time it opens. While a large world is still being created, a line in the
/// HUD shows how far the load has come.
/// </summary>
public sealed class SaveMenu : Behaviour
{
    public GameObject? panel;
    public SavesList? saves_list;
    /// <summary>The loading line, shown only while a load is spread over frames.</summary>
    public GameObject? progress;
    public Text? progress_text;

    private SaveAndLoad? save_and_load;
    private int shownCount = -1;

    protected override void Start()
    {
        save_and_load = GameObject.FindWithTag(SavesList.GameManagerTag)?.GetComponent<SaveAndLoad>();
        progress?.SetActive(false);
    }

    // After the frame's routines, so the line counts the objects of this frame's batch too.
    protected override void LateUpdate()
    {
        bool show = save_and_load is { loading: true };
        if (progress is not null && progress.activeSelf != show) progress.SetActive(show);
        if (!show || progress_text is null || save_and_load!.loadedObjects == shownCount) return;
        shownCount = save_and_load.loadedObjects;
        progress_text.text = string.Format(CultureInfo.InvariantCulture, "Loading the world: {0:N0} of {1:N0} objects", shownCount, save_and_load.objectsToLoad);
    }

    /// <summary>Opens the panel (its list is made afresh as it is shown), or closes it.</summary>
    public void OpenOrClose()
    {
        if (panel is null) return;
        bool open = !panel.activeSelf;
        if (open) saves_list?.CancelRewrite();
        panel.SetActive(open);
    }

    public void Close() => panel?.SetActive(false);
}
