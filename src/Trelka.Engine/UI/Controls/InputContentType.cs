namespace Trelka.Engine;

/// <summary>Which characters an <see cref="InputField"/> accepts from the keyboard.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point (a comma counts as one), with a minus sign only in front.</summary>
    DecimalNumber,
}
