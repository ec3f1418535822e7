namespace Railstorm.Engine.Ui;

public enum InputContentType
{
    Standard,

    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point, a minus sign first.</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Shown as asterisks.</summary>
    Password,
}
