namespace Sinkball.Bench;

/// <summary>What the player does in the open shop while a shop benchmark measures.</summary>
internal enum ShopActivity
{
    /// <summary>A random draw runs: the highlight steps over the locked cells.</summary>
    Draw,

    /// <summary>The pages are dragged back and forth under the pointer.</summary>
    Drag,
}
