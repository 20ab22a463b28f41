namespace Cubeyard.Engine.Hosting;

/// <summary>
/// A static value kept per engine, for the game's own statics (a manager's <c>Instance</c>, a global
/// option): each engine in the process sees its own value.
/// </summary>
public sealed class EngineLocal<T>
{
    private static int nextSlot;
    private readonly int slot = Interlocked.Increment(ref nextSlot);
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
