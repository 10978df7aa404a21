namespace Corvalune.Desktop.Rendering;

/// <summary>
/// The raylib calls of one recorded frame, in order (see <see cref="DrawCalls.Record"/>).
/// It holds GPU handles, not copies: replay it before the game draws again, since a later
/// frame may free or re-upload a mesh or texture it names.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];

    /// <summary>Number of calls recorded.</summary>
    public int count { get; private set; }

    /// <summary>The recorded calls.</summary>
    public ReadOnlySpan<DrawCommand> commandsSpan => commands.AsSpan(0, count);

    /// <summary>Forgets the calls, keeping the storage.</summary>
    public void Clear() => count = 0;

    /// <summary>Number of calls of one kind.</summary>
    public int Count(DrawOp op)
    {
        int n = 0;
        foreach (ref readonly var c in commandsSpan)
        {
            if (c.op == op)
            {
                n++;
            }
        }
        return n;
    }

    internal void Add(in DrawCommand command)
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }
        commands[count++] = command;
    }
}
