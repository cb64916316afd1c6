namespace Valence.Chemistry;

/// <summary>
/// A chemical formula as a teacher writes it: "H2O", "Ca(OH)2", "Al2(SO4)3", "CuSO4·5H2O".
/// Parsing counts the atoms of every element and keeps the formula's pieces in writing order,
/// so that the equation picture can draw the digits as subscripts.
/// </summary>
/// <remarks>
/// Grammar: a formula is one or more parts joined by a hydrate dot ("·", "." or "*"); every part after the
/// first may start with a multiplier ("5H2O"). A part is a run of groups; a group is an element symbol or a
/// bracketed run of groups ("(...)" or "[...]"), each followed by an optional count of 1 to 999.
/// Element symbols must be real ones; counts of 0 or with a leading zero are refused.
/// </remarks>
public sealed class ChemicalFormula
{
    /// <summary>The kinds of piece an equation picture draws.</summary>
    public enum PieceKind
    {
        /// <summary>Text on the base line: element symbols, brackets, a hydrate multiplier.</summary>
        Text,
        /// <summary>A count written as a subscript.</summary>
        Subscript,
        /// <summary>The hydrate dot between two parts.</summary>
        Dot,
    }

    /// <summary>One run of characters of the written formula with the way it is drawn.</summary>
    public readonly record struct Piece(PieceKind Kind, string Text);

    private const int MaxCount = 999;

    /// <summary>Brackets inside brackets, at most (K4[Fe(CN)6] needs two); deeper ones are refused before they can exhaust the stack.</summary>
    public const int MaxBracketDepth = 8;

    private ChemicalFormula(string text, IReadOnlyDictionary<string, int> atoms, IReadOnlyList<Piece> pieces)
    {
        Text = text;
        Atoms = atoms;
        Pieces = pieces;
    }

    /// <summary>The formula as written.</summary>
    public string Text { get; }

    /// <summary>Atoms of each element in one formula unit, by element symbol.</summary>
    public IReadOnlyDictionary<string, int> Atoms { get; }

    /// <summary>The written formula split into base-line text, subscripts and hydrate dots.</summary>
    public IReadOnlyList<Piece> Pieces { get; }

    /// <summary>True when <paramref name="symbol"/> is the symbol of a real element ("Na", not "NA").</summary>
    public static bool IsElement(string symbol) => Elements.IsSymbol(symbol);

    /// <summary>Parses a formula; on failure returns false and says why in <paramref name="error"/>.</summary>
    public static bool TryParse(string? text, out ChemicalFormula formula, out string error)
    {
        formula = null!;
        if (string.IsNullOrEmpty(text))
        {
            error = "the formula is empty";
            return false;
        }
        var parser = new Parser(text);
        if (!parser.Run(out var atoms, out error))
        {
            return false;
        }
        formula = new ChemicalFormula(text, atoms, parser.Pieces);
        return true;
    }

    /// <summary>Parses a formula that is known to be good; throws <see cref="FormatException"/> otherwise.</summary>
    public static ChemicalFormula Parse(string text)
    {
        if (!TryParse(text, out var formula, out var error))
        {
            throw new FormatException($"\"{text}\": {error}");
        }
        return formula;
    }

    public override string ToString() => Text;

    /// <summary>One symbol per atom in the order the formula is written ("H2SO4": H H S O O O O; "Ca(OH)2": Ca O H O H).</summary>
    public IReadOnlyList<string> AtomsInWritingOrder()
    {
        var atoms = new List<string>();
        var groupStarts = new Stack<int>();
        int partStart = 0, partTimes = 1;
        void EndPart()
        {
            var part = atoms.GetRange(partStart, atoms.Count - partStart);
            for (int k = 1; k < partTimes; k++) atoms.AddRange(part);
        }
        for (int i = 0; i < Pieces.Count; i++)
        {
            var piece = Pieces[i];
            int times = i + 1 < Pieces.Count && Pieces[i + 1].Kind == PieceKind.Subscript
                ? int.Parse(Pieces[i + 1].Text, System.Globalization.CultureInfo.InvariantCulture) : 1;
            if (piece.Kind == PieceKind.Dot)
            {
                EndPart();
                partStart = atoms.Count;
                partTimes = 1;
            }
            else if (piece.Kind == PieceKind.Text && piece.Text is "(" or "[")
            {
                groupStarts.Push(atoms.Count);
            }
            else if (piece.Kind == PieceKind.Text && piece.Text is ")" or "]")
            {
                int from = groupStarts.Pop();
                var group = atoms.GetRange(from, atoms.Count - from);
                for (int k = 1; k < times; k++) atoms.AddRange(group);
            }
            else if (piece.Kind == PieceKind.Text && char.IsAsciiDigit(piece.Text[0]))
            {
                partTimes = int.Parse(piece.Text, System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (piece.Kind == PieceKind.Text)
            {
                for (int k = 0; k < times; k++) atoms.Add(piece.Text);
            }
        }
        EndPart();
        return atoms;
    }

    /// <summary>"H2SO4" → "H₂SO₄": every digit of a written formula as a subscript.</summary>
    public static string WithSubscripts(string written)
    {
        var sb = new System.Text.StringBuilder(written.Length);
        bool multiplier = false; // the digits right after a hydrate dot count formula units: CuSO₄·5H₂O
        foreach (char ch in written)
        {
            bool digit = ch is >= '0' and <= '9';
            multiplier = IsHydrateDot(ch) || (multiplier && digit);
            sb.Append(digit && !multiplier ? (char)('\u2080' + (ch - '0')) : ch);
        }
        return sb.ToString();
    }

    private static bool IsHydrateDot(char c) => c is '·' or '.' or '*';

    private sealed class Parser(string text)
    {
        private int _pos;
        private int _depth;

        public List<Piece> Pieces { get; } = [];

        public bool Run(out Dictionary<string, int> atoms, out string error)
        {
            atoms = new Dictionary<string, int>(StringComparer.Ordinal);
            var first = true;
            while (true)
            {
                var multiplier = 1;
                if (!first && _pos < text.Length && char.IsAsciiDigit(text[_pos]))
                {
                    var start = _pos;
                    if (!ReadCount(out multiplier, out error))
                    {
                        return false;
                    }
                    Pieces.Add(new Piece(PieceKind.Text, text[start.._pos]));
                }
                else if (first && _pos < text.Length && char.IsAsciiDigit(text[_pos]))
                {
                    error = $"it starts with a number at {_pos + 1}; write the coefficient in \"coefficients\"";
                    return false;
                }

                var part = new Dictionary<string, int>(StringComparer.Ordinal);
                if (!ReadGroups(part, closing: null, out error))
                {
                    return false;
                }
                foreach (var (symbol, count) in part)
                {
                    if (!Add(atoms, symbol, count * multiplier, out error))
                    {
                        return false;
                    }
                }

                if (_pos >= text.Length)
                {
                    error = "";
                    return true;
                }
                // ReadGroups stops only at the end, at a hydrate dot, or on an error.
                Pieces.Add(new Piece(PieceKind.Dot, "·"));
                _pos++;
                if (_pos >= text.Length)
                {
                    error = "nothing follows the hydrate dot";
                    return false;
                }
                first = false;
            }
        }

        private bool ReadGroups(Dictionary<string, int> into, char? closing, out string error)
        {
            var groups = 0;
            while (_pos < text.Length)
            {
                var c = text[_pos];
                if (closing is not null && c == closing)
                {
                    break;
                }
                if (closing is null && IsHydrateDot(c))
                {
                    break;
                }
                if (c is ')' or ']')
                {
                    error = $"'{c}' at {_pos + 1} closes nothing";
                    return false;
                }
                if (c is '(' or '[')
                {
                    var close = c == '(' ? ')' : ']';
                    var open = _pos;
                    if (_depth == MaxBracketDepth)
                    {
                        error = $"'{c}' at {open + 1} nests brackets more than {MaxBracketDepth} deep";
                        return false;
                    }
                    Pieces.Add(new Piece(PieceKind.Text, c.ToString()));
                    _pos++;
                    var inner = new Dictionary<string, int>(StringComparer.Ordinal);
                    _depth++;
                    var read = ReadGroups(inner, close, out error);
                    _depth--;
                    if (!read)
                    {
                        return false;
                    }
                    if (_pos >= text.Length)
                    {
                        error = $"'{c}' at {open + 1} is never closed";
                        return false;
                    }
                    Pieces.Add(new Piece(PieceKind.Text, close.ToString()));
                    _pos++;
                    if (!ReadSubscript(out var times, out error))
                    {
                        return false;
                    }
                    foreach (var (symbol, count) in inner)
                    {
                        if (!Add(into, symbol, count * times, out error))
                        {
                            return false;
                        }
                    }
                }
                else if (char.IsAsciiLetterUpper(c))
                {
                    var start = _pos;
                    _pos++;
                    while (_pos < text.Length && char.IsAsciiLetterLower(text[_pos]))
                    {
                        _pos++;
                    }
                    var symbol = text[start.._pos];
                    if (!IsElement(symbol))
                    {
                        error = $"\"{symbol}\" at {start + 1} is not an element symbol";
                        return false;
                    }
                    Pieces.Add(new Piece(PieceKind.Text, symbol));
                    if (!ReadSubscript(out var count, out error) || !Add(into, symbol, count, out error))
                    {
                        return false;
                    }
                }
                else
                {
                    error = char.IsAsciiLetterLower(c)
                        ? $"'{c}' at {_pos + 1} is lower case; element symbols start with a capital letter"
                        : $"unexpected '{c}' at {_pos + 1}";
                    return false;
                }
                groups++;
            }
            if (groups == 0)
            {
                error = closing is null ? $"no element at {_pos + 1}" : $"empty brackets at {_pos}";
                return false;
            }
            error = "";
            return true;
        }

        private bool ReadSubscript(out int count, out string error)
        {
            if (_pos >= text.Length || !char.IsAsciiDigit(text[_pos]))
            {
                count = 1;
                error = "";
                return true;
            }
            var start = _pos;
            if (!ReadCount(out count, out error))
            {
                return false;
            }
            Pieces.Add(new Piece(PieceKind.Subscript, text[start.._pos]));
            return true;
        }

        private bool ReadCount(out int count, out string error)
        {
            var start = _pos;
            while (_pos < text.Length && char.IsAsciiDigit(text[_pos]))
            {
                _pos++;
            }
            var digits = text.AsSpan(start, _pos - start);
            count = 0;
            if (digits[0] == '0')
            {
                error = $"the number at {start + 1} starts with 0";
                return false;
            }
            if (digits.Length > 3)
            {
                error = $"the number at {start + 1} is larger than {MaxCount}";
                return false;
            }
            count = int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
            error = "";
            return true;
        }

        private static bool Add(Dictionary<string, int> into, string symbol, int count, out string error)
        {
            into.TryGetValue(symbol, out var had);
            // Counts are at most 999 at every level, so only deep nesting can grow them this far.
            if ((long)had + count > 1_000_000)
            {
                error = $"too many atoms of {symbol}";
                return false;
            }
            into[symbol] = had + count;
            error = "";
            return true;
        }
    }
}
