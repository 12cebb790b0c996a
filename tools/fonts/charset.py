"""Prints the character set of the shipped UI font: GB2312 (both levels), the Chinese texts of the
shell, and the Latin, Greek, Cyrillic, kana, punctuation, arrow, shape and unit ranges the game shows."""
import pathlib
import sys

chars = set()
for hi in range(0xB0, 0xF8):
    for lo in range(0xA1, 0xFF):
        try:
            chars.add(bytes([hi, lo]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
RANGES = [
    (0x20, 0x7F), (0xA0, 0x100), (0x391, 0x3CA), (0x401, 0x452), (0x2000, 0x2070),
    (0x20A0, 0x20C0), (0x2100, 0x2200), (0x2190, 0x2200), (0x2460, 0x24A0), (0x2500, 0x2600),
    (0x2600, 0x2620), (0x3000, 0x3100), (0x3380, 0x3400), (0xFF00, 0xFFF0),
]
for lo, hi in RANGES:
    chars.update(chr(c) for c in range(lo, hi))
# every non-ASCII character that appears in the repository's texts
for root in sys.argv[1:]:
    for path in pathlib.Path(root).rglob("*"):
        if path.suffix in {".cs", ".lua", ".csv", ".json", ".txt", ".md"} and path.is_file():
            try:
                chars.update(c for c in path.read_text(encoding="utf-8") if ord(c) > 0x7F)
            except UnicodeDecodeError:
                pass
sys.stdout.write("".join(sorted(c for c in chars if c.isprintable() or c == " ")))
