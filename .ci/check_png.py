#!/usr/bin/env python3
"""Fails unless the PNG exists, decodes, and shows more than one colour."""
import struct, sys, zlib

path = sys.argv[1]
with open(path, "rb") as f:
    data = f.read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{path}: not a PNG")
pos, idat, width, height, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    (length,) = struct.unpack(">I", data[pos:pos + 4])
    kind = data[pos + 4:pos + 8]
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(ctype, 4)
stride = width * channels + 1
colours = set()
for y in range(0, height, max(1, height // 60)):
    row = raw[y * stride + 1:(y + 1) * stride]
    for x in range(0, width, max(1, width // 80)):
        colours.add(bytes(row[x * channels:(x + 1) * channels]))
if width < 100 or height < 100 or len(colours) < 8:
    sys.exit(f"{path}: {width}x{height} with {len(colours)} sampled colours: looks blank")
print(f"{path}: {width}x{height}, {len(colours)} sampled colours")
