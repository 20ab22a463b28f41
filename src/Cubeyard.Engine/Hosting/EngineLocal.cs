namespace Cubeyard.Engine.Hosting;

/// <summary>
/// A static value kept per engine, for the game's own statics (a manager's <c>Instance</c>, a global
/// option): each engine in the process sees its own value.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int slot = EngineLocalSlots.Next();
    private readonly Func<T>? initial;

    public EngineLocal(Func<T>? initial = null) { this.initial = initial; }

    public T Value
    {
        get
        {
            GameEngine engine = GameEngine.Current;
            object? v = engine.GetLocal(slot);
            if (v is null && initial is not null)
            {
                T first = initial();
                engine.SetLocal(slot, first);
                return first;
            }
            return v is T t ? t : default!;
        }
        set => GameEngine.Current.SetLocal(slot, value);
    }
}

/// <summary>Hands out slot numbers for every <see cref="EngineLocal{T}"/>, whatever its type, so no two share one.</summary>
internal static class EngineLocalSlots
{
    private static int nextSlot;

    public static int Next() => Interlocked.Increment(ref nextSlot);
}
