namespace Railstorm.App;

/// <summary>The bot's report lines on their way to the console, each also handed to <paramref name="line"/> (a recording or a replay keeps them).</summary>
internal sealed class RunLineTee(TextWriter inner, Action<string> line) : TextWriter
{
    private readonly System.Text.StringBuilder _pending = new();

    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        inner.Write(value);
        if (value == '\n')
        {
            line(_pending.ToString().TrimEnd('\r'));
            _pending.Clear();
        }
        else
        {
            _pending.Append(value);
        }
    }

    public override void Write(string? value)
    {
        foreach (char c in value ?? "") Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    public override void Flush() => inner.Flush();
}
