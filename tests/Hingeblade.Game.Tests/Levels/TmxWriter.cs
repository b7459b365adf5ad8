/*
 * Turns a JSON map into TMX text by walking the node tree. Map writes the root and its tilesets,
 * then hands the layers to Layers, which calls itself for groups and Object for map objects. Plain
 * keys become attributes under their own names, while keys that TMX stores as child elements are
 * held back and written separately. Values pass through Text, so number and boolean spelling is
 * decided in one place.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>
/// Writes a map of the fixtures' JSON as Tiled writes the same map in XML (.tmx), so a table of JSON maps runs
/// through the XML reader too. Only what the fixtures use is written: CSV and base64 data, chunks, objects with
/// their shapes, properties, groups, tilesets by source or embedded.
/// </summary>
internal static class TmxWriter
{
    public static string Map(JsonObject map)
    {
        var el = new XElement("map", new XAttribute("version", "1.10"));
        foreach (var (key, value) in map)
        {
            switch (key)
            {
                case "type" or "layers" or "tilesets" or "properties": continue;
                // TMX writes this flag as 1 or 0, unlike the true and false that Text gives; a
                // missing or null value counts as 0.
                case "infinite": el.SetAttributeValue(key, value?.GetValueKind() == JsonValueKind.True ? "1" : "0"); break;
                default: el.SetAttributeValue(key, Text(value)); break;
            }
        }
        Properties(map, el);
        foreach (var ts in map["tilesets"]?.AsArray() ?? [])
        {
            var t = new XElement("tileset");
            foreach (var (key, value) in ts!.AsObject())
            {
                // Only the tileset's plain attributes are carried over; pictures and per-tile
                // entries are left out, so an embedded tileset arrives without its image.
                if (key is not ("type" or "tiles" or "image" or "imagewidth" or "imageheight")) t.SetAttributeValue(key, Text(value));
            }
            el.Add(t);
        }
        Layers(map["layers"]!.AsArray(), el);
        return new XDocument(new XDeclaration("1.0", "UTF-8", null), el).ToString();
    }

    private static void Layers(JsonArray layers, XElement parent)
    {
        foreach (var node in layers)
        {
            var layer = node!.AsObject();
            string type = (string)layer["type"]!;
            // Only tile layers are named differently in the two formats; objectgroup and group
            // keep their type as element name.
            var el = new XElement(type switch { "tilelayer" => "layer", var other => other });
            foreach (var (key, value) in layer)
            {
                // Encoding and compression belong to the data element in TMX, and the other keys
                // here become child elements or the element name itself.
                if (key is "type" or "data" or "objects" or "layers" or "properties" or "encoding" or "compression" or "chunks") continue;
                el.SetAttributeValue(key, Text(value));
            }
            Properties(layer, el);
            switch (type)
            {
                case "tilelayer":
                    // A layer without an encoding holds its tiles as a JSON array, which Tiles
                    // joins with commas, so csv is the matching label.
                    var data = new XElement("data", new XAttribute("encoding", (string?)layer["encoding"] ?? "csv"));
                    if (layer["compression"] is { } compression) data.SetAttributeValue("compression", Text(compression));
                    // An infinite map's layer has chunks in place of one block. The chunk's
                    // position and size become its attributes, and the encoding is stated once on
                    // the data element around them.
                    if (layer["chunks"] is JsonArray chunks)
                    {
                        foreach (var chunk in chunks)
                        {
                            var c = new XElement("chunk");
                            foreach (var (key, value) in chunk!.AsObject()) if (key != "data") c.SetAttributeValue(key, Text(value));
                            c.Add(Tiles(chunk["data"]));
                            data.Add(c);
                        }
                    }
                    else data.Add(Tiles(layer["data"]));
                    el.Add(data);
                    break;
                case "objectgroup":
                    foreach (var o in layer["objects"]!.AsArray()) el.Add(Object(o!.AsObject()));
                    break;
                case "group":
                    // The group's own element is the parent here, so nested layers keep their
                    // depth and order.
                    Layers(layer["layers"]!.AsArray(), el);
                    break;
            }
            parent.Add(el);
        }
    }

    /// <summary>
    /// An array becomes "1,0,1"; base64 text is passed on unchanged.
    /// </summary>
    private static string Tiles(JsonNode? data) =>
        data is JsonArray list ? string.Join(",", list.Select(Text)) : Text(data);

    public static XElement Object(JsonObject o)
    {
        var el = new XElement("object");
        foreach (var (key, value) in o)
        {
            // Shape keys become child elements below; as attributes they would not be TMX.
            if (key is "properties" or "point" or "ellipse" or "polygon" or "polyline" or "text") continue;
            el.SetAttributeValue(key, Text(value));
        }
        Properties(o, el);
        // In TMX the element's presence is the flag, so a JSON false must write nothing.
        if (o["point"]?.GetValueKind() == JsonValueKind.True) el.Add(new XElement("point"));
        if (o["ellipse"]?.GetValueKind() == JsonValueKind.True) el.Add(new XElement("ellipse"));
        if (o["text"] is { } text) el.Add(new XElement("text", Text(text)));
        foreach (var kind in new[] { "polygon", "polyline" })
        {
            // Points as x and y objects become pairs: (0, 0), (64, 0), (64, -64) gives "0,0 64,0
            // 64,-64". An entry that is not an object is written as it stands.
            if (o[kind] is JsonArray points)
                el.Add(new XElement(kind, new XAttribute("points", string.Join(" ", points.Select(p => p is JsonObject xy ? $"{Text(xy["x"])},{Text(xy["y"])}" : Text(p))))));
        }
        return el;
    }

    private static void Properties(JsonObject owner, XElement el)
    {
        // The fixtures give objects an empty properties array when they have none; that writes no
        // element at all.
        if (owner["properties"] is not JsonArray props || props.Count == 0) return;
        var list = new XElement("properties");
        foreach (var p in props)
        {
            var prop = new XElement("property", new XAttribute("name", Text(p!["name"])));
            // A TMX property without a type is a string, so that type is left out.
            if (p["type"] is { } type && (string?)type != "string") prop.SetAttributeValue("type", Text(type));
            string value = Text(p["value"]);
            // Tiled writes a text of several lines as the element's content.
            if (value.Contains('\n')) prop.Add(value);
            else prop.SetAttributeValue("value", value);
            list.Add(prop);
        }
        el.Add(list);
    }

    /// <summary>
    /// Strings lose their JSON quotes and null becomes empty text. The invariant culture keeps 0.5
    /// from turning into "0,5", which would break comma-separated points. Numbers with an exponent
    /// or beyond float's range, and nested arrays or objects, fall to the last arm and keep their
    /// JSON spelling.
    /// </summary>
    private static string Text(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => (string)v!,
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => v.GetValueKind() == JsonValueKind.True ? "true" : "false",
        JsonValue v when v.TryGetValue(out float f) && float.IsFinite(f) && v.ToJsonString().IndexOfAny(['e', 'E']) < 0 => f.ToString(CultureInfo.InvariantCulture),
        _ => node.ToJsonString(),
    };
}
