/*
 * Parses the embedded JSON of both legal documents on first use of Shipped, checks it, and serves
 * that one cached instance from then on.
 */
using System.Text.Json;

namespace Dinoscope.Game.services;

/// <summary>The terms of service and the privacy policy shipped with the game, read once.</summary>
public sealed class LegalTexts
{
    public const string ResourceName = "Dinoscope.data.legal.json";

    public required Document Terms { get; init; }
    public required Document Privacy { get; init; }

    public sealed class Document
    {
        public required string Title { get; init; }
        public required string Text { get; init; }
    }

    /// <summary>
    /// Camel-case naming maps Terms to "terms"; comments and trailing commas are tolerated, but an
    /// unknown key throws, so a misspelt one cannot slip by.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private static LegalTexts? _shipped;

    /// <summary>
    /// A load that throws leaves the field null, so the next access tries again.
    /// </summary>
    public static LegalTexts Shipped => _shipped ??= Load();

    private static LegalTexts Load()
    {
        using var stream = typeof(LegalTexts).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"the legal texts {ResourceName} are missing from the build");
        using var reader = new StreamReader(stream);
        var texts = JsonSerializer.Deserialize<LegalTexts>(reader.ReadToEnd(), Options)
            ?? throw new InvalidDataException("legal texts: the file is empty");
        // The required modifier only makes the keys mandatory; a present but blank value, such as
        // "title": " ", gets through parsing and is rejected here.
        foreach (var d in new[] { texts.Terms, texts.Privacy })
            if (string.IsNullOrWhiteSpace(d.Title) || string.IsNullOrWhiteSpace(d.Text))
                throw new InvalidDataException("legal texts: a document has no title or no text");
        return texts;
    }
}
