using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Inventory;

/// <summary>A page of the creative menu: the item numbers from <see cref="start_id"/> up to, not including, <see cref="end_id"/>.</summary>
public sealed class Category
{
    /// <summary>The page's buttons have been made, or are being made.</summary>
    public bool generate_finish;
    /// <summary>The page's content, under which its buttons are made.</summary>
    public Transform? root;
    public int start_id;
    public int end_id;
}
