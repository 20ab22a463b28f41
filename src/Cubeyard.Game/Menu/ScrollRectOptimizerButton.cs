using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Menu;

/// <summary>The page switch bar above and below a page of rooms: the page's range and two arrows.</summary>
public sealed class ScrollRectOptimizerButton : Behaviour
{
    public Text count_rooms = null!;
    public ScrollRectOptimizer optimizer { get; private set; } = null!;

    public void Setup(string label, ScrollRectOptimizer optimizer)
    {
        this.optimizer = optimizer;
        count_rooms.text = label;
    }

    public void NextPage() => optimizer.NextPage();

    public void PreviousPage() => optimizer.PreviousPage();
}
