using Cubeyard.Engine.Hosting;

namespace Cubeyard.Game.Shared;

/// <summary>
/// Announces the local player's death and stance changes. Listeners are called in the order they were
/// added; each engine keeps its own lists, so clients in one process hear only their own player.
/// </summary>
public static class GameEvents
{
    private sealed class Listeners
    {
        public Action? died;
        public Action<PlayerState>? stateChanged;
    }

    private static readonly EngineLocal<Listeners> listeners = new(() => new Listeners());

    /// <summary>The local player has just died.</summary>
    public static event Action PlayerDied
    {
        add => listeners.Value.died += value;
        remove => listeners.Value.died -= value;
    }

    /// <summary>The local player should stand or sit.</summary>
    public static event Action<PlayerState> PlayerStateChanged
    {
        add => listeners.Value.stateChanged += value;
        remove => listeners.Value.stateChanged -= value;
    }

    public static void RaisePlayerDied() => listeners.Value.died?.Invoke();

    public static void RaisePlayerStateChanged(PlayerState state) => listeners.Value.stateChanged?.Invoke(state);
}
