namespace Engine;

/// <summary>A data file (template, scene, clip, list) that does not say what it must; the message names the file, the JSON path and what was expected.</summary>
public sealed class DataException : AssetException
{
    public DataException(string key, string jsonPath, string problem)
        : base(key, JsonErrors.Located(key, jsonPath, problem))
    {
        JsonPath = jsonPath;
        Problem = problem;
    }

    public DataException(string key, string jsonPath, string problem, Exception inner)
        : base(key, JsonErrors.Located(key, jsonPath, problem), inner)
    {
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>Where in the file, as members and indexes from the top ("roots[0].components[1].level"); empty for the whole file.</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong, without the file and path.</summary>
    public string Problem { get; }
}
