using Cubeyard.Engine.Core;
using Cubeyard.Engine.Scenes;

namespace Cubeyard.Game.Core;

/// <summary>Loads <see cref="scene"/> <see cref="time"/> seconds after it wakes.</summary>
public sealed class TimerToLoadScene : Behaviour
{
    public float time;
    public string scene = "Menu";

    protected override void Awake() => Invoke(() => SceneManager.LoadScene(scene), time);
}
