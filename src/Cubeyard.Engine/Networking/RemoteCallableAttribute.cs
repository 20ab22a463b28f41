namespace Cubeyard.Engine.Networking;

/// <summary>Marks a component method that remote calls may reach. A trailing <see cref="NetworkMessageInfo"/> parameter receives the sender.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallableAttribute : Attribute { }
