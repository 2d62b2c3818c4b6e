#!/usr/bin/python3
"""Rewrites JSON files under content/ into the one layout the content test checks.

Two-space indent; a value goes on one line when that line stays within 120 columns, otherwise
one member or item per line; an array of plain values is always on one line; numbers keep their
written form. The rule is the same as tests/FactorMatch.Tests/ContentStyle.cs.

    /usr/bin/python3 tools/content/format_json.py            # every JSON file under content/
    /usr/bin/python3 tools/content/format_json.py FILE...     # just these
"""
import json
import pathlib
import sys

WIDTH = 120
SUFFIXES = (".json", ".prefab", ".scene", ".anim")


class Number(str):
    """A number as written in the file."""


def load(text):
    return json.loads(text, parse_int=Number, parse_float=Number, parse_constant=Number)


def quote(s):
    out = ['"']
    for c in s:
        if c == '"':
            out.append('\\"')
        elif c == "\\":
            out.append("\\\\")
        elif c in "\n\r\t\b\f":
            out.append({"\n": "\\n", "\r": "\\r", "\t": "\\t", "\b": "\\b", "\f": "\\f"}[c])
        elif ord(c) < 0x20:
            out.append("\\u%04x" % ord(c))
        else:
            out.append(c)
    out.append('"')
    return "".join(out)


def is_container(v):
    return isinstance(v, (dict, list))


def inline(v):
    if isinstance(v, dict):
        if not v:
            return "{}"
        return "{ " + ", ".join(quote(k) + ": " + inline(x) for k, x in v.items()) + " }"
    if isinstance(v, list):
        items = ", ".join(inline(x) for x in v)
        return "[ " + items + " ]" if any(isinstance(x, dict) for x in v) else "[" + items + "]"
    if isinstance(v, Number):
        return str(v)
    if isinstance(v, str):
        return quote(v)
    if v is True:
        return "true"
    if v is False:
        return "false"
    return "null"


def write(v, indent, prefix, last):
    one = inline(v)
    plain = isinstance(v, list) and not any(is_container(x) for x in v)
    if not is_container(v) or plain or indent + prefix + len(one) + (0 if last else 1) <= WIDTH:
        return one
    inner = " " * (indent + 2)
    lines = []
    if isinstance(v, dict):
        items = list(v.items())
        for i, (k, x) in enumerate(items):
            name = quote(k) + ": "
            end = i == len(items) - 1
            lines.append(inner + name + write(x, indent + 2, len(name), end) + ("" if end else ","))
        return "{\n" + "\n".join(lines) + "\n" + " " * indent + "}"
    for i, x in enumerate(v):
        end = i == len(v) - 1
        lines.append(inner + write(x, indent + 2, 0, end) + ("" if end else ","))
    return "[\n" + "\n".join(lines) + "\n" + " " * indent + "]"


def format_text(text):
    return write(load(text), 0, 0, True) + "\n"


def main(args):
    root = pathlib.Path(__file__).resolve().parents[2] / "content"
    files = [pathlib.Path(a) for a in args] or sorted(p for p in root.rglob("*") if p.suffix in SUFFIXES and p.is_file())
    for path in files:
        text = path.read_text(encoding="utf-8")
        formatted = format_text(text)
        if formatted != text:
            path.write_text(formatted, encoding="utf-8")
            print("formatted", path)


if __name__ == "__main__":
    main(sys.argv[1:])
