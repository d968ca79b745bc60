#!/usr/bin/python3
"""Builds the game's fonts: subsets of the source fonts, their descriptors and licence texts.

For each of the six font sets (EN, RU, ZHS, ZHT, JA, KO) the characters come from the set's base
list in tools/fonts/chars/<SET>.txt plus, once it exists, every text of the set's languages in
content/Localization.json. Each shipped file gets the union of the characters of the sets that use
it. The script fails, and writes nothing, when a source font lacks one of those characters: raylib
would draw such a character as an invisible zero-width glyph.

Writes content/Fonts/Files/*.ttf|otf, content/Fonts/<SET>_<Style>.font.json (42 descriptors) and
content/Fonts/Licenses/*.txt. Needs Debian's fonttools and font packages (see README.md) and npm for
Nunito. Run with the system python (/usr/bin/python3), which has fontTools.
"""

from __future__ import annotations

import argparse
import json
import re
import subprocess
import sys
import tarfile
import tempfile
from dataclasses import dataclass
from pathlib import Path

try:
    from fontTools import subset
    from fontTools.pens.boundsPen import BoundsPen
    from fontTools.ttLib import TTFont
except ImportError:
    sys.exit("fontTools is missing: apt-get install -y fonttools, then run with /usr/bin/python3")

REPO = Path(__file__).resolve().parents[2]
CHARS_DIR = Path(__file__).resolve().parent / "chars"
CONTENT = REPO / "content"
FONTS_DIR = CONTENT / "Fonts"
FILES_DIR = FONTS_DIR / "Files"
LICENSES_DIR = FONTS_DIR / "Licenses"
LOCALIZATION = CONTENT / "Localization.json"

NUNITO_NPM = "@expo-google-fonts/nunito@0.4.2"
NUNITO_FILE = "package/900Black/Nunito_900Black.ttf"
NUNITO_LICENSE = "package/LICENSE_FONT"

# Which languages draw with which set; the localisation picks the set the same way.
SET_LANGUAGES = {
    "EN": ["EN", "DE", "FR", "ES_EU", "ES_LATAM", "PT_BR", "PT_EU", "IT"],
    "RU": ["RU"],
    "ZHS": ["ZHS"],
    "ZHT": ["ZHT"],
    "JA": ["JA"],
    "KO": ["KO"],
}
STYLES = ["Normal", "Congrats", "Excellent", "Happy", "HappyOutline", "Outline", "ParkFire"]

NOTO = "/usr/share/fonts/truetype/noto/"
NOTO_CJK = "/usr/share/fonts/opentype/noto/"
# Face numbers inside the Noto Sans CJK collections.
CJK_FACE = {"jp": 0, "kr": 1, "sc": 2, "tc": 3}


@dataclass(frozen=True)
class Source:
    family: str          # family as licensed, names the licence file
    package: str         # Debian package, or "npm" for Nunito
    path: str            # file inside the package
    face: int = 0        # face number inside a .ttc collection
    licence: str = "OFL-1.1"
    rename: str | None = None  # new family name where the licence reserves the original one


@dataclass(frozen=True)
class Look:
    face: str
    outline: float       # fraction of the font size
    outline_color: str
    top: str | None = None
    bottom: str | None = None


def noto_cjk(weight: str, region: str) -> Source:
    package = "fonts-noto-cjk-extra" if weight == "Black" else "fonts-noto-cjk"
    return Source("Noto Sans CJK", package, f"{NOTO_CJK}NotoSansCJK-{weight}.ttc", CJK_FACE[region])


# Shipped file name -> where it comes from.
FILES: dict[str, Source] = {
    "NotoSans-Regular.ttf": Source("Noto Sans", "fonts-noto-core", NOTO + "NotoSans-Regular.ttf"),
    "NotoSans-Bold.ttf": Source("Noto Sans", "fonts-noto-core", NOTO + "NotoSans-Bold.ttf"),
    "Roboto-Black.ttf": Source(
        "Roboto", "fonts-roboto-unhinted",
        "/usr/share/fonts/truetype/roboto/unhinted/RobotoTTF/Roboto-Black.ttf", licence="Apache-2.0"),
    "Nunito-Black.ttf": Source("Nunito", "npm", NUNITO_FILE),
    "CherryBomb-Regular.otf": Source(
        "Cherry Bomb", "fonts-cherrybomb", "/usr/share/fonts/opentype/cherrybomb/CherryBomb-Regular.otf"),
    "SmileySans-Oblique.ttf": Source(
        "Smiley Sans", "fonts-smiley-sans", "/usr/share/fonts/truetype/smiley-sans/SmileySans-Oblique.ttf"),
    "RocknRollOne-Regular.ttf": Source(
        "RocknRoll One", "fonts-rocknroll", "/usr/share/fonts/truetype/rocknroll/RocknRollOne-Regular.ttf"),
    "ReggaeOne-Regular.ttf": Source(
        "Reggae One", "fonts-reggae", "/usr/share/fonts/truetype/reggae/ReggaeOne-Regular.ttf"),
    # BM JUA reserves its name: a subset is a modified version and must be renamed.
    "LobcarRoundedKR-Regular.ttf": Source(
        "BM JUA", "fonts-woowa-bm", "/usr/share/fonts/truetype/woowa-bm/BMJUA_ttf.ttf",
        rename="Lobcar Rounded KR"),
}
for _region in CJK_FACE:
    for _weight in ("Regular", "Bold", "Black"):
        FILES[f"NotoSansCJK{_region}-{_weight}.otf"] = noto_cjk(_weight, _region)

# The seven looks. Gradient styles carry a face colour close to the gradient's middle for drawing
# paths that cannot shade a gradient.
DARK = "#1B1F3BFF"
LOOKS = {
    "Normal": Look("#FFFFFFFF", 0.0, "#000000FF"),
    "Outline": Look("#FFFFFFFF", 0.08, DARK),
    "Happy": Look("#FFFFFFFF", 0.0, "#000000FF"),
    "HappyOutline": Look("#FFFFFFFF", 0.1, DARK),
    "Congrats": Look("#FFB347FF", 0.12, "#6A1B3FFF", "#FFF36BFF", "#FF7A3DFF"),
    "Excellent": Look("#FFD24AFF", 0.1, "#4A2800FF", "#FFF8C4FF", "#F2A000FF"),
    "ParkFire": Look("#FF9A2EFF", 0.1, "#3A0A00FF", "#FFF04AFF", "#FF3A1AFF"),
}

# Set -> style -> shipped file.
_LATIN = {
    "Normal": "NotoSans-Regular.ttf",
    "Outline": "NotoSans-Bold.ttf",
    "Happy": "Nunito-Black.ttf",
    "HappyOutline": "Nunito-Black.ttf",
    "Excellent": "Roboto-Black.ttf",
    "ParkFire": "Roboto-Black.ttf",
}


def _cjk(region: str, **display: str) -> dict[str, str]:
    styles = {
        "Normal": f"NotoSansCJK{region}-Regular.otf",
        "Outline": f"NotoSansCJK{region}-Bold.otf",
    }
    for style in ("Happy", "HappyOutline", "Congrats", "Excellent", "ParkFire"):
        styles[style] = display.get(style, f"NotoSansCJK{region}-Black.otf")
    return styles


SET_FILES: dict[str, dict[str, str]] = {
    "EN": {**_LATIN, "Congrats": "CherryBomb-Regular.otf"},   # bubbly, but Latin only
    "RU": {**_LATIN, "Congrats": "Nunito-Black.ttf"},
    "ZHS": _cjk("sc", Happy="SmileySans-Oblique.ttf", HappyOutline="SmileySans-Oblique.ttf",
                Congrats="SmileySans-Oblique.ttf"),
    # No display face with Traditional Chinese is packaged: the heavy Noto weight carries the looks.
    "ZHT": _cjk("tc"),
    "JA": _cjk("jp", Happy="RocknRollOne-Regular.ttf", HappyOutline="RocknRollOne-Regular.ttf",
               Congrats="ReggaeOne-Regular.ttf", ParkFire="ReggaeOne-Regular.ttf"),
    "KO": _cjk("kr", Happy="LobcarRoundedKR-Regular.ttf", HappyOutline="LobcarRoundedKR-Regular.ttf",
               Congrats="LobcarRoundedKR-Regular.ttf"),
}

_RANGE = re.compile(r"U\+([0-9A-Fa-f]{4,6})(?:\.\.U\+([0-9A-Fa-f]{4,6}))?")


def read_char_list(path: Path) -> set[int]:
    """A base list: "#" comment lines, "U+XXXX" or "U+XXXX..U+YYYY" lines, else literal characters."""
    code_points: set[int] = set()
    for number, line in enumerate(path.read_text(encoding="utf-8").splitlines(), 1):
        text = line.strip()
        if not text or text.startswith("#"):
            continue
        match = _RANGE.fullmatch(text)
        if match:
            first = int(match.group(1), 16)
            last = int(match.group(2), 16) if match.group(2) else first
            if last < first:
                sys.exit(f"{path}:{number}: range runs backwards: {text}")
            code_points.update(range(first, last + 1))
        elif text.startswith("U+"):
            sys.exit(f"{path}:{number}: malformed code point line: {text}")
        else:
            code_points.update(ord(c) for c in text if not c.isspace())
    return code_points


def drawable(text: str) -> set[int]:
    # Line breaks and other control characters are layout, not glyphs.
    return {ord(c) for c in text if ord(c) >= 0x20 and not 0x7F <= ord(c) <= 0x9F}


def localization_chars() -> dict[str, set[int]]:
    """The characters of each set's languages in content/Localization.json, empty when it is absent."""
    per_set: dict[str, set[int]] = {name: set() for name in SET_LANGUAGES}
    if not LOCALIZATION.exists():
        print(f"note: {LOCALIZATION.relative_to(REPO)} does not exist yet; using the base lists only")
        return per_set
    try:
        table = json.loads(LOCALIZATION.read_text(encoding="utf-8-sig"))
        words = table["Words"]
        if not isinstance(words, list):
            raise TypeError('"Words" is not an array')
    except (ValueError, KeyError, TypeError) as error:
        sys.exit(f"{LOCALIZATION}: cannot read the translation table: {error}")
    for index, word in enumerate(words):
        if not isinstance(word, dict):
            sys.exit(f"{LOCALIZATION}: word {index} is not an object")
        for set_name, languages in SET_LANGUAGES.items():
            for language in languages:
                text = word.get(language)
                if isinstance(text, str):
                    per_set[set_name] |= drawable(text)
                elif isinstance(text, dict):  # plural forms of a word said with a count
                    for form in text.values():
                        if isinstance(form, str):
                            per_set[set_name] |= drawable(form)
    return per_set


def missing_glyphs(path: Path, face: int, code_points: set[int]) -> list[int]:
    """Characters the font cannot draw: not in its cmap, or (except spaces) mapped to an empty glyph."""
    font = TTFont(str(path), fontNumber=face, lazy=True)
    cmap = font.getBestCmap()
    glyphs = font.getGlyphSet()
    missing = []
    for cp in code_points:
        name = cmap.get(cp)
        if name is None:
            missing.append(cp)
        elif not chr(cp).isspace():
            pen = BoundsPen(glyphs)
            glyphs[name].draw(pen)
            if pen.bounds is None:
                missing.append(cp)
    return missing


def fetch_nunito(work: Path, tarball: Path | None) -> tuple[Path, Path]:
    """Nunito Black and its licence from the npm tarball, packed now unless one is given."""
    if tarball is None:
        try:
            subprocess.run(["npm", "pack", NUNITO_NPM, "--pack-destination", str(work)],
                           check=True, capture_output=True, text=True)
        except (OSError, subprocess.CalledProcessError) as error:
            detail = getattr(error, "stderr", "") or error
            sys.exit(f"npm pack {NUNITO_NPM} failed (or pass --nunito-tgz): {detail}")
        tarball = next(work.glob("*.tgz"))
    elif not tarball.is_file():
        sys.exit(f"no such tarball: {tarball}")
    outputs = []
    with tarfile.open(tarball) as archive:
        for member in (NUNITO_FILE, NUNITO_LICENSE):
            data = archive.extractfile(member)
            if data is None:
                sys.exit(f"{tarball}: {member} is not a file")
            out = work / Path(member).name
            out.write_bytes(data.read())
            outputs.append(out)
    return outputs[0], outputs[1]


def source_path(source: Source, nunito: Path) -> Path:
    path = nunito if source.package == "npm" else Path(source.path)
    if not path.exists():
        sys.exit(f"missing source font {path}: apt-get install -y {source.package}")
    return path


def subset_options(face: int) -> subset.Options:
    options = subset.Options()
    options.layout_features = []  # raylib shapes nothing: no GSUB, GPOS or kerning
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "kern", "BASE", "VORG", "vhea", "vmtx", "FFTM"]
    options.hinting = False
    options.font_number = face
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14, 16, 17]  # keep copyright and licence notices
    return options


def rename_family(font: TTFont, family: str) -> None:
    """Replaces every family, full, unique and PostScript name with the new family's."""
    postscript = family.replace(" ", "") + "-Regular"
    names = font["name"]
    for record in list(names.names):
        if record.nameID in (1, 4, 16):
            value = family
        elif record.nameID == 3:
            value = "1.100;" + postscript
        elif record.nameID == 6:
            value = postscript
        elif record.nameID == 17:
            value = "Regular"
        else:
            continue
        names.setName(value, record.nameID, record.platformID, record.platEncID, record.langID)


def size_scale(font: TTFont) -> float:
    # raylib scales a font so that ascent - descent (hhea) spans the requested size; multiplying the
    # requested size by this factor makes the em span it instead, the same for every font.
    hhea = font["hhea"]
    return round((hhea.ascent - hhea.descent) / font["head"].unitsPerEm, 4)


def build_file(source: Source, path: Path, code_points: set[int], out: Path) -> TTFont:
    options = subset_options(source.face)
    font = subset.load_font(str(path), options, dontLoadGlyphNames=True)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(code_points))
    subsetter.subset(font)
    if source.rename:
        rename_family(font, source.rename)
    font.recalcTimestamp = False  # the same input gives the same bytes
    subset.save_font(font, str(out), options)
    return font


def debian_licence(package: str, licence: str) -> tuple[str, str]:
    """(copyright lines of "Files: *", licence text) from a Debian machine-readable copyright file."""
    copyright_file = Path(f"/usr/share/doc/{package}/copyright")
    stanzas = re.split(r"\n\s*\n", copyright_file.read_text(encoding="utf-8"))
    holders, texts = "", {}
    for stanza in stanzas:
        fields: dict[str, list[str]] = {}
        current = None
        for line in stanza.splitlines():
            if line[:1] in (" ", "\t") and current:
                fields[current].append(line[1:] if line[1:].strip() != "." else "")
            elif ":" in line:
                current, value = line.split(":", 1)
                fields[current] = [value.strip()]
        if fields.get("Files", [""])[0] == "*":
            holders = "\n".join(line.strip() for line in fields.get("Copyright", []) if line.strip())
        if "License" in fields and len(fields["License"]) > 1:
            texts[fields["License"][0]] = "\n".join(fields["License"][1:]).strip() + "\n"
    if licence == "Apache-2.0":
        return holders, Path("/usr/share/common-licenses/Apache-2.0").read_text(encoding="utf-8")
    for name, text in texts.items():
        if name in ("OFL-1.1", "SIL-1.1") and "OPEN FONT LICENSE" in text.upper().replace("\n", " "):
            return holders, text
    sys.exit(f"{copyright_file}: no {licence} text found")


def package_version(package: str) -> str:
    result = subprocess.run(["dpkg-query", "-W", "-f", "${Version}", package],
                            capture_output=True, text=True)
    return result.stdout.strip() or "unknown"


def write_licences(fonts: dict[str, TTFont], nunito_licence: Path) -> list[Path]:
    by_family: dict[str, list[str]] = {}
    for name, source in FILES.items():
        by_family.setdefault(source.family, []).append(name)
    written = []
    for family, names in sorted(by_family.items()):
        source = FILES[names[0]]
        notice = fonts[names[0]]["name"].getDebugName(0) or ""
        if source.package == "npm":
            origin = f"npm package {NUNITO_NPM}, {NUNITO_FILE}"
            holders, text = "", nunito_licence.read_text(encoding="utf-8")
        else:
            origin = f"Debian package {source.package} {package_version(source.package)}"
            holders, text = debian_licence(source.package, source.licence)
        shipped = source.rename or family
        lines = [
            f"{shipped}: {', '.join('Files/' + n for n in sorted(names))}",
            f"Source: {origin}",
            f"Licence: {source.licence}",
            f"Copyright notice in the font: {notice}",
        ]
        if holders:
            lines.append("Copyright: " + holders.replace("\n", "\n  "))
        lines.append("Changes: subset to the characters the game draws; layout tables, kerning and hinting removed.")
        if source.rename:
            lines.append(f"This is a Modified Version of {family}. Its licence reserves that name, so the"
                         f" family is renamed \"{source.rename}\".")
        out = LICENSES_DIR / f"{shipped.replace(' ', '')}-{source.licence}.txt"
        body = "\n".join(line.rstrip() for line in text.strip("\n").splitlines())
        out.write_text("\n".join(lines) + "\n\n" + body + "\n", encoding="utf-8")
        written.append(out)
    return written


def write_descriptor(set_name: str, style: str, file_name: str, scale: float) -> Path:
    look = LOOKS[style]
    descriptor = {
        "file": "Files/" + file_name,
        "sizeScale": scale,
        "faceColor": look.face,
        "outlineWidth": look.outline,
        "outlineColor": look.outline_color,
        "gradientTop": look.top,
        "gradientBottom": look.bottom,
    }
    out = FONTS_DIR / f"{set_name}_{style}.font.json"
    out.write_text(json.dumps(descriptor, indent=2, ensure_ascii=False) + "\n", encoding="utf-8")
    return out


def main() -> None:
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--nunito-tgz", type=Path,
                        help=f"a tarball made by 'npm pack {NUNITO_NPM}', instead of packing it now")
    arguments = parser.parse_args()
    set_chars = localization_chars()
    for set_name in SET_LANGUAGES:
        set_chars[set_name] |= read_char_list(CHARS_DIR / f"{set_name}.txt")

    file_chars: dict[str, set[int]] = {name: set() for name in FILES}
    for set_name, styles in SET_FILES.items():
        for style in STYLES:
            file_chars[styles[style]] |= set_chars[set_name]

    with tempfile.TemporaryDirectory() as temp:
        nunito, nunito_licence = fetch_nunito(Path(temp), arguments.nunito_tgz)
        paths = {name: source_path(source, nunito) for name, source in FILES.items()}

        missing_any = False
        for name, source in FILES.items():
            missing = sorted(missing_glyphs(paths[name], source.face, file_chars[name]))
            if missing:
                missing_any = True
                users = [s for s, styles in SET_FILES.items() if name in styles.values()]
                shown = " ".join(f"U+{cp:04X}({chr(cp)})" for cp in missing[:40])
                print(f"error: {name} (sets {', '.join(users)}) cannot draw {len(missing)} characters: {shown}",
                      file=sys.stderr)
        if missing_any:
            sys.exit("no font written: give the sets above another font or drop the characters")

        FILES_DIR.mkdir(parents=True, exist_ok=True)
        LICENSES_DIR.mkdir(parents=True, exist_ok=True)
        for stale in list(FILES_DIR.iterdir()) + list(LICENSES_DIR.iterdir()) + list(FONTS_DIR.glob("*.font.json")):
            stale.unlink()

        fonts: dict[str, TTFont] = {}
        for name, source in FILES.items():
            out = FILES_DIR / name
            fonts[name] = build_file(source, paths[name], file_chars[name], out)
            print(f"{name:32} {len(file_chars[name]):5} chars {out.stat().st_size / 1024:7.1f} KB"
                  f"  sizeScale {size_scale(fonts[name])}")
        write_licences(fonts, nunito_licence)

    for set_name, styles in SET_FILES.items():
        for style in STYLES:
            write_descriptor(set_name, style, styles[style], size_scale(fonts[styles[style]]))

    total = sum(p.stat().st_size for p in FONTS_DIR.rglob("*") if p.is_file())
    print(f"content/Fonts: {total / 1024:.0f} KB")


if __name__ == "__main__":
    main()
