#!/usr/bin/env python3
"""Writes assets/devices/devices.burl, the device database the quality settings read, from devices.json beside it.

The file: "BURL", version 1, total length; then an "ATDS" section of table definitions ("TBDF" records), a "ROWS"
section holding the rows (a start marker, one tagged value per column, an end marker) and an "ATRI" section of row
indices ("TBRI" records) pointing into it. Integers are 32-bit little-endian; every value carries a type tag.

Usage: tools/make-devices.py [devices.json [devices.burl]]
"""
import json
import os
import struct
import sys

TAGS = {"int": 1, "byte": 2, "bool": 3, "float": 4, "double": 5, "string": 6}
NULL_STRING = 7
ROW_START, ROW_END = 0x81, 0x82


def varint(n):
    out = bytearray()
    while True:
        b = n & 0x7F
        n >>= 7
        if n:
            out.append(b | 0x80)
        else:
            out.append(b)
            return bytes(out)


def value(kind, v):
    if kind == "string":
        if v is None:
            return bytes([NULL_STRING])
        raw = v.encode("utf-8")
        return bytes([TAGS["string"]]) + varint(len(raw)) + raw
    if v is None:
        raise ValueError(f"a {kind} value may not be null")
    tag = bytes([TAGS[kind]])
    if kind == "int":
        return tag + struct.pack("<i", v)
    if kind in ("byte", "bool"):
        return tag + bytes([int(v) & 0xFF])
    if kind == "float":
        return tag + struct.pack("<f", v)
    return tag + struct.pack("<d", v)


def record(ident, payload):
    return ident.encode("ascii") + struct.pack("<i", 8 + len(payload)) + payload


def build(tables):
    definitions = b""
    for t in tables:
        cols = t["columns"]
        body = value("string", t["name"]) + value("int", len(cols))
        for name, kind in cols:
            body += value("string", name) + value("byte", TAGS[kind])
        definitions += record("TBDF", body)
    atds = record("ATDS", definitions)

    rows_start = 12 + len(atds) + 8  # the first row follows the ROWS header
    data = b""
    offsets = []
    for t in tables:
        kinds = [k for _, k in t["columns"]]
        mine = []
        for row in t["rows"]:
            if len(row) != len(kinds):
                raise ValueError(f"{t['name']}: a row has {len(row)} values for {len(kinds)} columns")
            mine.append(len(data))
            data += bytes([ROW_START]) + b"".join(value(k, v) for k, v in zip(kinds, row)) + bytes([ROW_END])
        offsets.append(mine)
    rows = record("ROWS", data)

    indices = b""
    for t, mine in zip(tables, offsets):
        body = value("string", t["name"]) + value("int", len(mine)) + value("int", rows_start)
        body += b"".join(value("int", o) for o in mine)
        indices += record("TBRI", body)
    atri = record("ATRI", indices)

    sections = atds + rows + atri
    return b"BURL" + struct.pack("<ii", 1, 12 + len(sections)) + sections


def main():
    here = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "devices"))
    src = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "devices.json")
    dst = sys.argv[2] if len(sys.argv) > 2 else os.path.join(os.path.dirname(src), "devices.burl")
    with open(src, encoding="utf-8") as f:
        tables = json.load(f)["tables"]
    out = build(tables)
    with open(dst, "wb") as f:
        f.write(out)
    print(f"{dst}: {len(tables)} tables, {sum(len(t['rows']) for t in tables)} rows, {len(out)} bytes")


if __name__ == "__main__":
    main()
