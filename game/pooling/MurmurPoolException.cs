namespace Murmur;

/// <summary>The error of the object pool: written to the error log, then raised; nothing catches it.</summary>
public class MurmurPoolException : Exception
{
    public MurmurPoolException() { }
    public MurmurPoolException(string message) : base(message) { }
    public MurmurPoolException(string message, Exception innerException) : base(message, innerException) { }
}
