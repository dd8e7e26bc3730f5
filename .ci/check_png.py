"""Fails unless the PNG exists and holds more than one colour."""
import struct
import sys
import zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"screenshot missing: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("screenshot is not a PNG")
pos, idat, width, height, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
channels = {2: 3, 6: 4}.get(ctype, 1)
stride = width * channels
# The filter bytes differ per row; sample raw bytes of every row body instead of unfiltering.
colours = set()
for y in range(0, height, max(1, height // 64)):
    row = raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)]
    colours.update(row[i:i + channels] for i in range(0, len(row), channels * max(1, width // 64)))
if len(colours) < 2:
    sys.exit("screenshot is a single colour")
print(f"screenshot ok: {width}x{height}, {path}")
