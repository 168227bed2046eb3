namespace Engine.Raylib;

/// <summary>A drawing resource that cannot be had (window, shader, font, texture, screenshot): the run ends with its message.</summary>
public sealed class BackendException : Exception
{
    public BackendException(string message) : base(message) { }
    public BackendException(string message, Exception inner) : base(message, inner) { }
}
