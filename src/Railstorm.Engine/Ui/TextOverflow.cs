namespace Railstorm.Engine.Ui;

public enum TextOverflow
{
    /// <summary>Lines beyond the rect are still drawn.</summary>
    Overflow,

    /// <summary>Lines that do not fit the rect's height are dropped.</summary>
    Truncate,
}
