namespace Quartzveil.Solver;

/// <summary>
/// Where the states one runtime explores in a level keep their leads until the level is numbered: blocks used
/// again level after level, rather than an array for each of a million states. A state's leads lie in one block.
/// </summary>
internal sealed class LeadBlocks
{
    // Small enough to stay off the large object heap, whose allocations set off full collections.
    private const int BlockSize = 4096;

    private readonly List<Lead[]> blocks = [];
    private int block;
    private int used;

    /// <summary>Room for <paramref name="count"/> leads, valid until the next <see cref="Reset"/>.</summary>
    public ArraySegment<Lead> Take(int count)
    {
        if (count > BlockSize) return new Lead[count];
        if (blocks.Count == 0 || used + count > BlockSize)
        {
            if (blocks.Count > 0) block++;
            if (block == blocks.Count) blocks.Add(new Lead[BlockSize]);
            used = 0;
        }

        var room = new ArraySegment<Lead>(blocks[block], used, count);
        used += count;
        return room;
    }

    /// <summary>Every block free again, and the states the last level's leads held let go.</summary>
    public void Reset()
    {
        for (var i = 0; i < blocks.Count && i <= block; i++) Array.Clear(blocks[i]);
        (block, used) = (0, 0);
    }
}
