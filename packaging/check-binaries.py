#!/usr/bin/env python3
"""Checks the cross-built executables that this machine cannot start.

    check-binaries.py win EXE            a 64-bit window program (no console) with an icon among its resources
    check-binaries.py mac EXE arm64|x64  a 64-bit Mach-O executable for that processor with a code signature
"""
import struct
import sys


def fail(message):
    print(message, file=sys.stderr)
    sys.exit(1)


def check_windows(path):
    data = open(path, 'rb').read()
    if data[:2] != b'MZ':
        fail(f'{path}: not a Windows executable')
    pe = struct.unpack_from('<I', data, 0x3c)[0]
    if data[pe:pe + 4] != b'PE\0\0':
        fail(f'{path}: no PE header')
    opt = pe + 24
    if struct.unpack_from('<H', data, opt)[0] != 0x20b:
        fail(f'{path}: not a 64-bit executable')
    subsystem = struct.unpack_from('<H', data, opt + 68)[0]
    if subsystem != 2:
        fail(f'{path}: subsystem {subsystem}, not a window program (2)')
    sections = []
    count = struct.unpack_from('<H', data, pe + 6)[0]
    opt_size = struct.unpack_from('<H', data, pe + 20)[0]
    for i in range(count):
        o = opt + opt_size + 40 * i
        vsize, va, _, raw = struct.unpack_from('<IIII', data, o + 8)
        sections.append((va, max(vsize, 1), raw))
    rva, size = struct.unpack_from('<II', data, opt + 112 + 2 * 8)
    if size == 0:
        fail(f'{path}: no resources')
    base = next((rva - va + raw for va, vs, raw in sections if va <= rva < va + vs), None)
    if base is None:
        fail(f'{path}: the resources lie outside every section')
    named, numbered = struct.unpack_from('<HH', data, base + 12)
    types = {struct.unpack_from('<I', data, base + 16 + 8 * i)[0] for i in range(named + numbered)}
    if not {3, 14} <= types:  # RT_ICON, RT_GROUP_ICON
        fail(f'{path}: no icon among its resources (types {sorted(types)})')


def check_mac(path, arch):
    data = open(path, 'rb').read()
    magic, cpu = struct.unpack_from('<Ii', data, 0)
    if magic != 0xfeedfacf:
        fail(f'{path}: not a 64-bit Mach-O executable')
    want = {'arm64': 0x0100000c, 'x64': 0x01000007}[arch]
    if cpu != want:
        fail(f'{path}: built for processor {cpu:#x}, not {arch}')
    ncmds = struct.unpack_from('<I', data, 16)[0]
    o, commands = 32, set()
    for _ in range(ncmds):
        cmd, size = struct.unpack_from('<II', data, o)
        commands.add(cmd)
        o += size
    if 0x1d not in commands:  # LC_CODE_SIGNATURE
        fail(f'{path}: not signed (Apple silicon refuses to start it)')


if __name__ == '__main__':
    if len(sys.argv) == 3 and sys.argv[1] == 'win':
        check_windows(sys.argv[2])
    elif len(sys.argv) == 4 and sys.argv[1] == 'mac' and sys.argv[3] in ('arm64', 'x64'):
        check_mac(sys.argv[2], sys.argv[3])
    else:
        fail(__doc__)
