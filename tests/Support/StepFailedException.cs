namespace Cubeyard.Tests.Support;

/// <summary>A named test step that failed: the message starts with the step's kind and name, then says what went wrong.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(string kind, string name, string why) : base($"{kind} \"{name}\" failed: {why}") { }

    public StepFailedException(string kind, string name, Exception failure) : base($"{kind} \"{name}\" failed: {failure.Message}", failure) { }
}
