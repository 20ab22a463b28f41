namespace Cubeyard.Engine.Networking;

/// <summary>The values of one stream update: written in order by the owner, read in the same order by the others.</summary>
public sealed class NetworkStream
{
    private readonly List<object?> values;
    private int readIndex;

    internal NetworkStream(bool writing, List<object?> values)
    {
        IsWriting = writing;
        this.values = values;
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    public int Count => values.Count;

    /// <summary>Appends a value (one of the types properties carry).</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("The stream is being read.");
        values.Add(value);
    }

    /// <summary>The next value, or null when the writer sent fewer.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting) throw new InvalidOperationException("The stream is being written.");
        return readIndex < values.Count ? values[readIndex++] : null;
    }

    /// <summary>The next value as <typeparamref name="T"/>, or <paramref name="fallback"/> when it is missing or of another type.</summary>
    public T ReceiveNext<T>(T fallback = default!) => ReceiveNext() is T t ? t : fallback;

    /// <summary>Writes the value when writing, or replaces it with the next read one when reading.</summary>
    public void Serialize<T>(ref T value)
    {
        if (IsWriting) SendNext(value);
        else value = ReceiveNext(value);
    }
}
