/*
 * Passes Exit straight to the engine's quit, without confirming or saving first.
 */
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Menu;

/// <summary>The menu's quit button.</summary>
public sealed class ExitApplication : Behaviour
{
    public void Exit() => Application.Quit();
}
