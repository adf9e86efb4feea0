namespace Brambleton.Engine.Hosting;

/// <summary>What a command line asked for (<see cref="Options"/>), or why it is not understood (<see cref="Error"/>).</summary>
public sealed record CommandLineResult<T>(T? Options, string? Error, bool HelpAsked);
