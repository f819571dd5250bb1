using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Kesto;

/// <summary>Attribute and child readers over XML nodes that never fail on bad text.</summary>
public static class XMLExtensions
{
    /// <summary>Whether the node has the attribute.</summary>
    public static bool HasAttribute(this XmlNode node, string name) => node.Attributes?[name] is not null;

    /// <summary>The attribute's value, or the empty text.</summary>
    public static string GetAttr(this XmlNode node, string name) => node.Attributes?[name]?.Value ?? string.Empty;

    /// <summary>False when the attribute is absent; otherwise its value and true.</summary>
    public static bool GetAttr(this XmlNode node, string name, out string value)
    {
        var attribute = node.Attributes?[name];
        value = attribute?.Value ?? string.Empty;
        return attribute is not null;
    }

    /// <summary>The default when absent; otherwise the value parsed, false when it does not parse.</summary>
    public static bool GetAttrBool(this XmlNode node, string name, bool defaultValue) =>
        node.GetAttr(name, out var text) ? ParseBool(text) : defaultValue;

    /// <summary>False when absent; otherwise whether the value parsed, the value set (false on failure).</summary>
    public static bool GetAttrBool(this XmlNode node, string name, out bool value)
    {
        value = false;
        return node.GetAttr(name, out var text) && bool.TryParse(text.Trim(), out value);
    }

    /// <summary>The default when absent; otherwise the value parsed, 0 when it does not parse.</summary>
    public static int GetAttrInt(this XmlNode node, string name, int defaultValue) =>
        node.GetAttr(name, out var text) ? (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0) : defaultValue;

    /// <summary>False when absent; otherwise whether the value parsed, the value set (0 on failure).</summary>
    public static bool GetAttrInt(this XmlNode node, string name, out int value)
    {
        value = 0;
        return node.GetAttr(name, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The default when absent; otherwise the value parsed, 0 when it does not parse.</summary>
    public static float GetAttrFloat(this XmlNode node, string name, float defaultValue) =>
        node.GetAttr(name, out var text) ? (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f) : defaultValue;

    /// <summary>False when absent; otherwise whether the value parsed, the value set (0 on failure).</summary>
    public static bool GetAttrFloat(this XmlNode node, string name, out float value)
    {
        value = 0f;
        return node.GetAttr(name, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The default when absent; otherwise the default with three or more space-separated pieces of the value read into it.</summary>
    public static Vector3 GetAttrVector3(this XmlNode node, string name, Vector3 defaultValue)
    {
        if (node.GetAttr(name, out var text))
            KUtil.TryParse(text, ref defaultValue, ' ');
        return defaultValue;
    }

    /// <summary>False when absent; otherwise the result of reading three space-separated pieces.</summary>
    public static bool GetAttrVector3(this XmlNode node, string name, out Vector3 value)
    {
        value = Vector3.Zero;
        return node.GetAttr(name, out var text) && KUtil.TryParse(text, ref value, ' ');
    }

    /// <summary>As the form with a default, with the default (0, 0, 0).</summary>
    public static Vector3 GetAttrVector3(this XmlNode node, string name) => node.GetAttrVector3(name, Vector3.Zero);

    /// <summary>Always (0, 0, 0): hexadecimal colours are not read from XML.</summary>
    public static Vector3 GetAttrHexColor(this XmlNode node, string text) => Vector3.Zero;

    /// <summary>The first node the XPath expression selects, or none.</summary>
    public static XmlNode? GetChild(this XmlNode node, string path) => node.SelectSingleNode(path);

    /// <summary>All nodes the XPath expression selects.</summary>
    public static XmlNodeList? GetChilds(this XmlNode node, string path) => node.SelectNodes(path);

    /// <summary>The inner text of the selected node, or the default when none is selected.</summary>
    public static string GetNodeValue(this XmlNode node, string path, string defaultValue) =>
        node.SelectSingleNode(path)?.InnerText ?? defaultValue;

    /// <summary>The trimmed inner text of the node's first child, or the empty text without children.</summary>
    public static string GetNodeValue(this XmlNode node) => node.FirstChild?.InnerText.Trim() ?? string.Empty;

    private static bool ParseBool(string text) => bool.TryParse(text.Trim(), out var value) && value;
}
