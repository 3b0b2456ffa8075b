namespace Tumbleton.Desktop.Rendering;

/// <summary>What the window has sent to GL since start-up: draw calls and the vertices they carried.</summary>
/// <remarks>A mesh is one draw call; the 2D batch is one draw call for every run of quads that share a texture.</remarks>
internal static class DrawStats
{
    private static long drawCalls;
    private static long vertices;
    private static uint batchTexture;

    /// <summary>The totals so far.</summary>
    public static (long DrawCalls, long Vertices) Total => (drawCalls, vertices);

    /// <summary>One mesh drawn on its own.</summary>
    public static void Mesh(int vertexCount)
    {
        drawCalls++;
        vertices += vertexCount;
    }

    /// <summary>Quads added to the 2D batch with one texture: a new draw call whenever the texture changes.</summary>
    public static void Batch(uint texture, int quads)
    {
        if (texture != batchTexture)
        {
            drawCalls++;
            batchTexture = texture;
        }

        vertices += quads * 4L;
    }

    /// <summary>The batch was drawn: the next quads start a new draw call.</summary>
    public static void Flushed() => batchTexture = uint.MaxValue;
}
