/*
 * Checks that the readers in ContentJson and plain reflection agree on the shipped JSON. The test
 * takes each file from the default ContentStore, parses it as every listed type through both
 * routes and compares first the faults, then the values. The helper parse turns a ContentException
 * into its message, so a failed read is a result to compare and not a failed test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Fjordheim.Content;
using Fjordheim.Engine.Content;

namespace Fjordheim.Tests.Content;

/// <summary>The compiler-written content readers read every shipped file as reflection does, faults and all.</summary>
public class ContentReaderTests
{
    /// <summary>
    /// Looked up by name because the type argument is known only at run time; a second public
    /// overload of ParseJson would make this lookup ambiguous and throw.
    /// </summary>
    private static readonly MethodInfo PARSE = typeof(ContentStore).GetMethod(nameof(ContentStore.ParseJson))!;

    /// <summary>
    /// Prints both results by reflection, so the readers under test have no part in the comparison.
    /// Fields are included, and a reference cycle prints as null where it would otherwise throw.
    /// </summary>
    private static readonly JsonSerializerOptions PRINT = new() { IncludeFields = true, IgnoreReadOnlyProperties = true, ReferenceHandler = ReferenceHandler.IgnoreCycles, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// The types come from the raw attribute data, where the constructor argument holds the type,
    /// so a type newly listed on ContentJson is covered without a change here.
    /// </summary>
    private static IEnumerable<Type> listedTypes() =>
        typeof(ContentJson).GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!)
            .Concat(new[] { typeof(Engine.Models.ModelFile), typeof(Engine.Models.FigureFile), typeof(Engine.Models.Palette.File), typeof(Engine.Animation.AnimationControllerData) });

    [Fact]
    public void Every_shipped_file_reads_alike_through_the_generated_readers_and_by_reflection_under_every_listed_type()
    {
        var store = new ContentStore();
        var types = listedTypes().ToList();
        // All twenty-odd listed types and the engine's four were found, so the pairs below mean something.
        Assert.True(types.Count >= 20, $"only {types.Count} listed types found");
        // Without the generated readers in the chain both sides would use reflection and agree
        // trivially.
        Assert.True(ContentStore.JsonOptions.TypeInfoResolverChain.OfType<ContentJson>().Any(), "the game's readers are not in the chain");

        int read = 0;
        foreach (var file in store.FilesUnder("", ".json"))
        {
            var text = store.ReadAllText(file);
            foreach (var options in new[] { ContentStore.JsonOptions, ContentStore.CamelCaseJsonOptions })
            {
                // The copy keeps the other settings and swaps only the resolver, so a difference
                // can come only from there.
                var reflectionOnly = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
                // Files are also read as types they were not written for, which puts the fault
                // messages to the test.
                foreach (var type in types)
                {
                    var (generated, generatedFault) = parse(type, text, file, options);
                    var (reflected, reflectedFault) = parse(type, text, file, reflectionOnly);
                    // The same verdict, the same words for a fault (file, line and field), the same values read.
                    Assert.True(generatedFault == reflectedFault, $"{file} as {type.Name}: '{generatedFault}' against '{reflectedFault}'");
                    if (reflectedFault is not null) continue;
                    Assert.Equal(JsonSerializer.Serialize(reflected, type, PRINT), JsonSerializer.Serialize(generated, type, PRINT));
                    read++;
                }
            }
        }
        // Each file is at least one listed type's.
        Assert.True(read >= 20, $"only {read} file and type pairs read");
    }

    private static (object? value, string? fault) parse(Type type, string text, string file, JsonSerializerOptions options)
    {
        // Invoke wraps what ParseJson throws, hence the inner exception; anything but a
        // ContentException escapes and fails the test.
        try { return (PARSE.MakeGenericMethod(type).Invoke(null, new object?[] { text, file, options }), null); }
        catch (TargetInvocationException e) when (e.InnerException is ContentException c) { return (null, c.Message); }
    }
}
