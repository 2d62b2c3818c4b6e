using Microsoft.CodeAnalysis;

namespace Engine.Generators;

/// <summary>
/// Writes one registration class per assembly that builds on the engine: every component class and
/// every plain type that a component's data fields hold, with a maker, the members data may set
/// and the methods a persistent call may name. Its module initializer hands them to the engine.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class DataTableGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The whole assembly's types feed one file; the text compares equal when nothing that
        // matters changed, so the output step is skipped then.
        var text = context.CompilationProvider.Select(static (compilation, _) => DataTableWriter.Write(compilation));
        context.RegisterSourceOutput(text, static (output, source) =>
        {
            if (source != null)
            {
                output.AddSource("DataTable.g.cs", source);
            }
        });
    }
}
