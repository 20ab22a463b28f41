using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Tests.Support;

public static class ChatUnlock
{
    /// <summary>Unlocks the console of the current engine's chat with the unlock phrase it expects.</summary>
    public static void Unlock() => ChatManager.Current!.SendMessagePlayer("/" + ChatManager.UnlockPhrase);
}
