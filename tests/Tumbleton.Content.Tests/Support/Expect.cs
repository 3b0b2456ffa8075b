using Corvane.Synth.BinaryContent;

namespace Tumbleton.Content.Tests.Support;

internal static class Expect
{
    /// <summary>The reader's one failure shape: "Midi Failed to Load!" with the cause inside.</summary>
    public static Exception LoadFailure(byte[] bytes)
    {
        var error = Assert.ThrowsAny<Exception>(() => new BinaryContentFile(bytes));
        Assert.Equal("Midi Failed to Load!", error.Message);
        Assert.NotNull(error.InnerException);
        return error.InnerException!;
    }
}
