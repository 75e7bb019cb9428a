using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Quartzveil.Engine.Scenes;

internal static class YamlReading
{
    /// <summary>Parses a file into the line-keeping tree; a syntax error names its line.</summary>
    public static YNode Parse(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new SceneLoadException([new SceneError(file, (int)e.Start.Line, "", "YAML: " + (e.InnerException?.Message ?? e.Message))]);
        }

        if (stream.Documents.Count == 0) return new YMap(1, []);
        return Convert(stream.Documents[0].RootNode);
    }

    private static YNode Convert(YamlNode node)
    {
        var line = (int)node.Start.Line;
        switch (node)
        {
            case YamlScalarNode s:
                var isNull = s.Style == ScalarStyle.Plain && (s.Value is null or "" or "~" or "null");
                return new YScalar(line, isNull ? null : s.Value);
            case YamlSequenceNode q:
                return new YSeq(line, q.Children.Select(Convert).ToList());
            case YamlMappingNode m:
                return new YMap(line, m.Children.Select(kv =>
                    KeyValuePair.Create((YScalar)Convert(kv.Key), Convert(kv.Value))).ToList());
            default:
                return new YScalar(line, null);
        }
    }
}
