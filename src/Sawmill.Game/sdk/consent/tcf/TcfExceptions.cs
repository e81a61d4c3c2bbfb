namespace Sawmill.Game.Sdk.Consent;

/// <summary>A consent string, a segment or a field's bits could not be read.</summary>
public class DecodingException : Exception
{
    public DecodingException(string message) : base(message)
    {
    }

    public DecodingException(string message, Exception cause) : base(message, cause)
    {
    }
}

/// <summary>A decoded value broke a rule of the string's format.</summary>
public sealed class ValidationException : DecodingException
{
    public ValidationException(string message) : base(message)
    {
    }

    public ValidationException(string message, Exception cause) : base(message, cause)
    {
    }
}

/// <summary>A field name that no segment has.</summary>
public sealed class InvalidFieldException : Exception
{
    public InvalidFieldException(string message) : base(message)
    {
    }
}

/// <summary>A field's bits run past the end of the bits it is taken from; carries the cause's message.</summary>
public sealed class SubstringException : Exception
{
    public SubstringException(Exception cause) : base(cause.Message, cause)
    {
    }
}

/// <summary>A value does not fit the bits it is written into.</summary>
public sealed class EncodingException : Exception
{
    public EncodingException(string message) : base(message)
    {
    }
}
