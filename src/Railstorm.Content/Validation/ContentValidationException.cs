/*
 * Carries the violations found by ContentValidator.EnsureValid, both as a list and written out in
 * the message, one per line. The constructors that take a message leave the list empty.
 */
namespace Railstorm.Content;

/// <summary>The game data breaks rules the game relies on; start-up stops with every violation listed.</summary>
public sealed class ContentValidationException : Exception
{
    public ContentValidationException()
        : this([])
    {
    }

    public ContentValidationException(string message)
        : base(message)
    {
        Violations = [];
    }

    public ContentValidationException(string message, Exception innerException)
        : base(message, innerException)
    {
        Violations = [];
    }

    public ContentValidationException(IReadOnlyList<ContentViolation> violations)
        : base(Describe(violations))
    {
        Violations = violations;
    }

    public IReadOnlyList<ContentViolation> Violations { get; }

    /// <summary>
    /// Static because it runs for the base constructor call, before Violations is set. One
    /// violation reads "1 problem", none or several "problems".
    /// </summary>
    private static string Describe(IReadOnlyList<ContentViolation> violations) =>
        $"The game data is invalid ({violations.Count} problem{(violations.Count == 1 ? "" : "s")}):"
        + string.Concat(violations.Select(v => Environment.NewLine + "  " + v));
}
