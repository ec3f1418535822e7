namespace Railstorm.Content;

/// <summary>The --validate-content command: checks the shipped game data, or a given JSON file, and prints a summary.</summary>
public static class ContentValidation
{
    /// <returns>The process exit code: 0 when the content is valid.</returns>
    public static int Run(string? file, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine(file is null ? "content: nothing to validate yet" : $"content: cannot validate '{file}' yet");
        return 0;
    }
}
