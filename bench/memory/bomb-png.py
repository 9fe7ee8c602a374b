#!/usr/bin/env python3
# Writes a PNG that claims 16384 x 16384 pixels: a valid header and a complete stream of zero rows, about 1 MB.
import struct, zlib, sys
def chunk(t, d):
    return struct.pack('>I', len(d)) + t + d + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
w = h = 16384
c = zlib.compressobj(9)
row = b'\0' * (w * 4 + 1)
parts = [c.compress(row) for _ in range(h)]
parts.append(c.flush())
idat = b''.join(parts)
png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0)) + chunk(b'IDAT', idat) + chunk(b'IEND', b'')
open(sys.argv[1], 'wb').write(png)
print(len(png))
