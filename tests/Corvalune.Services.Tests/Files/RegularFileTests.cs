/*
 * Checks which paths RegularFile.Read accepts, using a cap of 10 bytes. Each case builds one kind
 * of thing at the same path, reads it, and compares both the text and the reported problem. The
 * test does its work on Linux only, because the pipes are made with the mkfifo command.
 */
using System.Diagnostics;
using Corvalune.Services.Files;

namespace Corvalune.Services.Tests.Files;

public class RegularFileTests
{
    [Theory]
    [InlineData("missing", null, null)]
    [InlineData("regular", "{}", null)]
    [InlineData("link to regular", "{}", null)]
    [InlineData("empty", "", null)]
    [InlineData("at the cap", "0123456789", null)]
    [InlineData("over the cap", null, "larger than 10 bytes")]
    [InlineData("folder", null, "not a regular file")]
    [InlineData("fifo", null, "not a regular file")]
    [InlineData("link to fifo", null, "not a regular file")]
    public void Only_a_regular_file_within_the_cap_is_read(string what, string? text, string? problem)
    {
        // Elsewhere the case returns at once and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        string path = temp.File("file");
        switch (what)
        {
            case "regular" or "empty" or "at the cap":
                File.WriteAllText(path, text);
                break;
            // Links are followed: what decides is the target, so this one is read and the link to
            // a pipe below is refused.
            case "link to regular":
                File.WriteAllText(temp.File("target"), text);
                File.CreateSymbolicLink(path, temp.File("target"));
                break;
            case "over the cap":
                // Eleven bytes, one more than the cap; exactly ten are still read in the case
                // above.
                File.WriteAllText(path, "0123456789A");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "link to fifo":
                MakeFifo(temp.File("pipe"));
                File.CreateSymbolicLink(path, temp.File("pipe"));
                break;
        }

        // A FIFO opened for reading would wait here for a writer that never comes.
        byte[]? bytes = RegularFile.Read(path, 10, out string? found);

        Assert.Equal(problem, found);
        Assert.Equal(text, bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        // Stops the case here if the pipe was not made, since the read would then see a missing
        // file.
        Assert.Equal(0, p.ExitCode);
    }
}
