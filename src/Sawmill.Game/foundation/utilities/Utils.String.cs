using System.Text.RegularExpressions;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    public static class String
    {
        private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

        // As the studio wrote it: lower-case ё is not in the class.
        private static readonly Regex _cyrillic = new("[а-яА-ЯеЁ]", RegexOptions.Compiled);

        public static bool DoesContainCyrillicSymbols(string text) => _cyrillic.IsMatch(text);

        /// <summary>
        /// Upper-case letters and digits from a generator made for this call, not the engine's random source: names
        /// that must differ between runs, never anything a seeded test replays.
        /// </summary>
        public static string RandomString(int length)
        {
            var random = new System.Random();
            var chars = new char[System.Math.Max(0, length)];
            for (var i = 0; i < chars.Length; i++) chars[i] = RandomAlphabet[random.Next(RandomAlphabet.Length)];
            return new string(chars);
        }
    }
}
