using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml;
using System.Xml.Linq;

namespace Hingeblade.Levels;

/// <summary>
/// Turns Tiled's XML files (a .tmx map, a .tsx tileset, a .tx template) into the shape of its JSON files, so one
/// reader, <see cref="TiledMap"/>, checks both formats with the same rules and limits. The XML itself is read with
/// no DTD, no external resolver, and a cap on characters, depth and elements before anything is built of it.
/// </summary>
internal static class TiledXml
{
    /// <summary>Whether a file's text is XML rather than JSON (Tiled's XML always opens with a tag).</summary>
    public static bool IsXml(string text)
    {
        foreach (char c in text)
        {
            if (c is '\uFEFF' || char.IsWhiteSpace(c)) continue;
            return c == '<';
        }
        return false;
    }

    /// <summary>The file as Tiled's JSON would hold it, ready for <see cref="TiledMap"/>.</summary>
    public static JsonDocument ToJson(string file, string text)
    {
        var root = Load(file, text);
        JsonObject json;
        try
        {
            json = root.Name.LocalName switch
            {
                "map" => Map(root),
                "tileset" => Tileset(root),
                "template" => Template(root),
                _ => throw new LevelLoadException(file, $"the file is XML with a <{root.Name.LocalName}> at its top; a Tiled map starts with <map>, a tileset with <tileset>, a template with <template>."),
            };
        }
        catch (TooManyPoints e)
        {
            throw new LevelLoadException(file, $"{e.Where} is a polygon of {e.Count} points; polygons may have at most {LevelLimits.PolygonPoints}.");
        }
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { MaxDepth = 4 * LevelLimits.XmlDepth })) json.WriteTo(writer);
        return JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 4 * LevelLimits.XmlDepth });
    }

    // Old versions of Tiled named their DTD in every file: no entities, nothing to fetch. That one line is blanked
    // (same length, so positions in messages stay right); any other DTD is refused by the reader.
    private static readonly System.Text.RegularExpressions.Regex s_tiledDoctype = new(
        "<!DOCTYPE\\s+(map|tileset)\\s+SYSTEM\\s+\"http://mapeditor\\.org/dtd/1\\.0/(map|tileset)\\.dtd\"\\s*>",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>Reads the elements into a tree, counting depth and elements as it goes.</summary>
    private static XElement Load(string file, string text)
    {
        if (text.Length > LevelLimits.FileChars) throw new LevelLoadException(file, $"the file is {text.Length:N0} characters long; level files may be at most {LevelLimits.FileChars:N0}.");
        // Only near the top, where Tiled wrote it.
        var doctype = s_tiledDoctype.Match(text, 0, Math.Min(text.Length, 512));
        if (doctype.Success) text = string.Concat(text.AsSpan(0, doctype.Index), new string(' ', doctype.Length), text.AsSpan(doctype.Index + doctype.Length));
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = LevelLimits.FileChars,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var stack = new Stack<XElement>();
            XElement? root = null;
            int elements = 0;
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (++elements > LevelLimits.XmlElements)
                            throw new LevelLoadException(file, $"the file has more than {LevelLimits.XmlElements:N0} XML elements.");
                        if (stack.Count >= LevelLimits.XmlDepth)
                            throw new LevelLoadException(file, $"the file nests deeper than {LevelLimits.XmlDepth} levels; groups may be nested at most {LevelLimits.GroupDepth} deep.");
                        var el = new XElement(reader.LocalName);
                        if (reader.MoveToFirstAttribute())
                        {
                            do el.SetAttributeValue(reader.LocalName, reader.Value); while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }
                        if (stack.Count > 0) stack.Peek().Add(el);
                        else root = el;
                        if (!reader.IsEmptyElement) stack.Push(el);
                        break;
                    case XmlNodeType.EndElement:
                        stack.Pop();
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace:
                        if (stack.Count > 0) stack.Peek().Add(new XText(reader.Value));
                        break;
                }
            }
            return root ?? throw new LevelLoadException(file, "the file is XML without any element.");
        }
        catch (XmlException e)
        {
            if (e.Message.Contains("DTD", StringComparison.OrdinalIgnoreCase))
                throw new LevelLoadException(file, "the file declares a DTD (a <!DOCTYPE …> line), which level files may not; old versions of Tiled wrote one: open the file in Tiled and save it again, or delete that line.");
            throw new LevelLoadException(file, $"the file is not valid XML (line {e.LineNumber}, column {e.LinePosition}: {e.Message}).");
        }
    }

    private static JsonObject Map(XElement map)
    {
        var json = new JsonObject { ["type"] = "map" };
        Attributes(map, json);
        if (json["infinite"] is JsonValue inf) json["infinite"] = Flag(inf);
        Properties(map, json);
        var tilesets = new JsonArray();
        foreach (var ts in map.Elements("tileset")) tilesets.Add(ts.Attribute("source") is null ? Tileset(ts) : Attributes(ts, new JsonObject()));
        json["tilesets"] = tilesets;
        json["layers"] = Layers(map);
        return json;
    }

    private static JsonArray Layers(XElement parent)
    {
        var layers = new JsonArray();
        foreach (var el in parent.Elements())
        {
            string? kind = el.Name.LocalName switch
            {
                "layer" => "tilelayer",
                "objectgroup" => "objectgroup",
                "imagelayer" => "imagelayer",
                "group" => "group",
                _ => null,
            };
            if (kind is null) continue;
            var layer = new JsonObject { ["type"] = kind };
            Attributes(el, layer);
            Properties(el, layer);
            switch (kind)
            {
                case "tilelayer":
                    TileData(el, layer);
                    break;
                case "objectgroup":
                    var objects = new JsonArray();
                    foreach (var o in el.Elements("object")) objects.Add(Object(o));
                    layer["objects"] = objects;
                    break;
                case "group":
                    layer["layers"] = Layers(el);
                    break;
            }
            layers.Add(layer);
        }
        return layers;
    }

    /// <summary>
    /// A layer's tile data as JSON holds it, except that CSV stays one text: the reader counts its numbers before it
    /// makes any, as it counts a JSON list's entries.
    /// </summary>
    private static void TileData(XElement layer, JsonObject json)
    {
        var data = layer.Element("data");
        if (data is null) return;
        string encoding = (string?)data.Attribute("encoding") ?? "xml";
        json["encoding"] = encoding;
        if (data.Attribute("compression") is { } compression) json["compression"] = compression.Value;
        if (data.Elements("chunk").Any())
        {
            var chunks = new JsonArray();
            foreach (var chunk in data.Elements("chunk"))
            {
                var c = Attributes(chunk, new JsonObject());
                c["data"] = chunk.Value.Trim();
                chunks.Add(c);
            }
            json["chunks"] = chunks;
        }
        else json["data"] = data.Value.Trim();
    }

    private static JsonObject Object(XElement el)
    {
        var json = Attributes(el, new JsonObject());
        Properties(el, json);
        if (el.Element("point") is not null) json["point"] = true;
        if (el.Element("ellipse") is not null) json["ellipse"] = true;
        if (el.Element("text") is not null) json["text"] = new JsonObject();
        foreach (var kind in new[] { "polygon", "polyline" })
        {
            if (el.Element(kind) is not { } shape) continue;
            string text = (string?)shape.Attribute("points") ?? "";
            int count = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
            // Refused before a node is made of them, as the JSON reader refuses a long list before reading it.
            if (count > LevelLimits.PolygonPoints) throw new TooManyPoints(TiledObject.Describe((string?)el.Attribute("name") ?? "", int.TryParse((string?)el.Attribute("id"), out int id) ? id : 0), count);
            json[kind] = Points(text);
        }
        return json;
    }

    private sealed class TooManyPoints(string where, int count) : Exception
    {
        public string Where => where;
        public int Count => count;
    }

    /// <summary>"x,y x,y …" as a list of points.</summary>
    private static JsonArray Points(string text)
    {
        var pairs = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var points = new JsonArray();
        foreach (var pair in pairs)
        {
            var xy = pair.Split(',');
            var point = new JsonObject { ["x"] = Number(xy[0]), ["y"] = xy.Length > 1 ? Number(xy[1]) : null };
            points.Add(point);
        }
        return points;
    }

    private static JsonObject Tileset(XElement ts)
    {
        var json = new JsonObject { ["type"] = "tileset" };
        Attributes(ts, json);
        Properties(ts, json);
        if (ts.Element("image") is { } image) Image(image, json);
        if (ts.Element("tileoffset") is { } offset) json["tileoffset"] = Attributes(offset, new JsonObject());
        var tiles = new JsonArray();
        foreach (var tile in ts.Elements("tile"))
        {
            var t = Attributes(tile, new JsonObject());
            if (tile.Element("image") is { } tileImage) Image(tileImage, t);
            Properties(tile, t);
            tiles.Add(t);
        }
        if (tiles.Count > 0) json["tiles"] = tiles;
        return json;
    }

    private static void Image(XElement image, JsonObject json)
    {
        if (image.Attribute("source") is { } source) json["image"] = source.Value;
        if (image.Attribute("width") is { } w) json["imagewidth"] = Number(w.Value);
        if (image.Attribute("height") is { } h) json["imageheight"] = Number(h.Value);
    }

    private static JsonObject Template(XElement template)
    {
        var json = new JsonObject { ["type"] = "template" };
        if (template.Element("tileset") is { } ts) json["tileset"] = Attributes(ts, new JsonObject());
        if (template.Element("object") is { } o) json["object"] = Object(o);
        return json;
    }

    /// <summary>Copies the attributes, numbers as numbers; an attribute that is no number stays text for the reader to name.</summary>
    private static JsonObject Attributes(XElement el, JsonObject json)
    {
        foreach (var a in el.Attributes())
        {
            string name = a.Name.LocalName;
            json[name] = name is "name" or "class" or "type" or "source" or "template" or "orientation" or "renderorder"
                or "version" or "tiledversion" or "encoding" or "compression" or "tilerendersize" or "fillmode"
                or "backgroundcolor" or "tintcolor" or "color" or "image" or "objectalignment"
                ? a.Value
                : name is "visible" ? Flag(JsonValue.Create(a.Value)) : Number(a.Value);
        }
        return json;
    }

    private static void Properties(XElement el, JsonObject json)
    {
        var props = el.Element("properties");
        if (props is null) return;
        var list = new JsonArray();
        foreach (var p in props.Elements("property"))
        {
            string type = (string?)p.Attribute("type") ?? "string";
            string? raw = (string?)p.Attribute("value");
            var prop = new JsonObject { ["name"] = (string?)p.Attribute("name"), ["type"] = type };
            if (p.Attribute("propertytype") is { } pt) prop["propertytype"] = pt.Value;
            // A multi-line text is the element's content rather than its value attribute.
            raw ??= p.Value;
            prop["value"] = type switch
            {
                "int" or "float" or "object" => Number(raw),
                "bool" => raw switch { "true" => true, "false" => false, _ => raw },
                "class" => new JsonObject(),
                _ => raw,
            };
            list.Add(prop);
        }
        json["properties"] = list;
    }

    /// <summary>"0"/"1" (or "true"/"false") as a JSON truth value; anything else is left for the reader to refuse.</summary>
    private static JsonNode? Flag(JsonValue value) =>
        value.ToString() switch { "1" or "true" => true, "0" or "false" => false, var other => other };

    /// <summary>A number as the JSON reader would see it written (1e39 stays 1e39 for its message); anything else stays text.</summary>
    private static JsonNode? Number(string text)
    {
        text = text.Trim();
        if (text.Length is > 0 and < 64 && (char.IsAsciiDigit(text[0]) || text[0] == '-'))
        {
            try
            {
                if (JsonNode.Parse(text) is JsonValue value && value.GetValueKind() == JsonValueKind.Number) return value;
            }
            catch (JsonException)
            {
            }
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) return d;
        return text;
    }
}
