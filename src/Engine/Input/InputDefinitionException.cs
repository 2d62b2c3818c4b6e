namespace Engine;

/// <summary>An input action definition is malformed; the message names the source, the JSON path and what was expected.</summary>
public sealed class InputDefinitionException : Exception
{
    /// <summary>
    /// Creates the error for <paramref name="jsonPath"/> (such as <c>maps[0].bindings[1].path</c>);
    /// the message reads <c>SOURCE: PATH: PROBLEM</c>, without the source part when none is given.
    /// </summary>
    public InputDefinitionException(string jsonPath, string problem, string? sourceName = null, Exception? innerException = null)
        : base(JsonErrors.Located(sourceName, jsonPath, problem), innerException)
    {
        JsonPath = jsonPath;
        SourceName = sourceName;
    }

    /// <summary>Path inside the JSON text of the faulty part; <c>$</c> for the whole text.</summary>
    public string JsonPath { get; }

    /// <summary>The file or other source named when the asset was built, if any.</summary>
    public string? SourceName { get; }
}
