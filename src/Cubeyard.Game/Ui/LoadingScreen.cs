using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The HUD's screen over the world while it is being filled in bulk: "Loading the world: n of m
/// objects" while a save is created, "Joining: n of m objects" while a joined room's objects are
/// built, with a button that cancels the join and goes back to the server list. While a join builds,
/// the window holds its chunk meshes back (a load holds them itself), so the world appears whole
/// when the screen goes: the screen stays until the window has built the world's meshes, and while it
/// shows, the window draws none of the world under it.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const string LoadingFormat = "Loading the world: {0:N0} of {1:N0} objects";
    public const string JoiningFormat = "Joining: {0:N0} of {1:N0} objects";
    /// <summary>While a large save is still being read, before its objects are counted.</summary>
    public const string ReadingLine = "Loading the world…";

    /// <summary>The screen itself, shown only while a load or a join is under way.</summary>
    public GameObject? screen;
    public Text? progress_text;
    /// <summary>The bar's fill: its right anchor is the share of the objects done.</summary>
    public RectTransform? progress_fill;
    /// <summary>Shown while joining: leaves the room and goes back to the server list.</summary>
    public GameObject? cancel_button;

    private SaveAndLoad? save_and_load;
    private (int done, int total, bool joining) shown = (-1, -1, false);
    private bool collectorHeld;

    protected override void Start()
    {
        save_and_load = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<SaveAndLoad>();
        screen?.SetActive(false);
    }

    // After the frame's routines and messages, so the line counts what this frame made too.
    protected override void LateUpdate()
    {
        bool joining = !Network.OfflineMode && Network.IsJoiningRoomObjects;
        bool loading = save_and_load is { loading: true };
        RenderWorld.Of(gameObject.scene).HoldStaticRebuilds(this, joining);
        // A large join allocates as fast as a load and keeps as much: the collector stays out until it is done.
        if (joining && !collectorHeld) collectorHeld = LoadingCollector.Begin(Network.JoinProgress.expected);
        else if (!joining) ReleaseCollector();
        RenderWorld world = RenderWorld.Of(gameObject.scene);
        // Once the objects are in, the screen stays while the window still builds the world's meshes.
        bool show = joining || loading || (screen is { activeSelf: true } && world.meshing);
        world.covered = show;
        if (screen is not null && screen.activeSelf != show) screen.SetActive(show);
        if (cancel_button is not null && cancel_button.activeSelf != joining) cancel_button.SetActive(joining);
        if (!show || progress_text is null) return;
        // While the window finishes the meshes, a load's line counts its last objects; a join's stays as it was.
        if (!joining && (shown.joining || save_and_load is null)) return;
        (int done, int total) = joining ? Network.JoinProgress : (save_and_load!.loadedObjects, save_and_load.objectsToLoad);
        if (shown == (done, total, joining)) return;
        shown = (done, total, joining);
        progress_text.text = !joining && total == 0 ? ReadingLine
            : string.Format(CultureInfo.InvariantCulture, joining ? JoiningFormat : LoadingFormat, done, total);
        if (progress_fill is not null) progress_fill.anchorMax = new Vector2(total > 0 ? Math.Clamp((float)done / total, 0f, 1f) : 0f, 1f);
    }

    /// <summary>Leaves the room being joined; the menu then opens on the server list.</summary>
    public void CancelJoin()
    {
        if (!Network.IsJoiningRoomObjects) return;
        MenuNoticeCarry.ReturnToServerList();
        Network.LeaveRoom();
    }

    private void ReleaseCollector()
    {
        if (!collectorHeld) return;
        collectorHeld = false;
        LoadingCollector.End();
    }

    protected override void OnDestroy()
    {
        RenderWorld.Of(gameObject.scene).HoldStaticRebuilds(this, false);
        RenderWorld.Of(gameObject.scene).covered = false;
        ReleaseCollector();
    }
}
