/*
 * Turns a JSON value into an int or a finite double whether it was written as a number or as text,
 * and reports failure by returning false. The result in value is meaningful only when the method
 * returns true.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvalune.Shop.Data;

// Remote documents are hand-edited: a number written as text ("3") still counts as that number.
internal static class JsonNumbers
{
    public static bool TryReadInteger(JsonElement element, out int value)
    {
        value = 0;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (element.TryGetInt32(out value))
                {
                    return true;
                }
                // 3.0 is still 3; 3.5 is no integer at all.
                double real = element.GetDouble();
                // TryGetInt32 refuses 3.0, so it is retried as a double: equal to its floor and
                // within int range gives 3. An overflow such as 3000000000 fails the range test.
                if (real == Math.Floor(real) && real >= int.MinValue && real <= int.MaxValue)
                {
                    value = (int)real;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                // Text allows only digits and a leading sign, so "-3" reads but "3.0" and " 3" do
                // not.
                return int.TryParse(element.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    public static bool TryReadReal(JsonElement element, out double value)
    {
        value = 0;
        bool parsed = element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetDouble(out value),
            JsonValueKind.String => double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        // Text such as "NaN" can parse, so the finite check is what rejects it.
        return parsed && double.IsFinite(value);
    }
}
