"""pe-check.py EXE: a Windows window program (GUI subsystem, so no console opens beside the game) that
carries an icon group resource (the icon Explorer and the task bar show) and a version resource that names the
game as its file properties show it (FileDescription and ProductName Mosswood, the studio as CompanyName,
OriginalFilename mosswood.exe, a copyright). Exit 1 naming what is wrong."""
import os
import struct
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from pe_version import version_strings  # noqa: E402

data = open(sys.argv[1], "rb").read()
problems = []
if data[:2] != b"MZ":
    sys.exit(f"{sys.argv[1]} is not a Windows executable")
pe = struct.unpack_from("<I", data, 0x3C)[0]
if data[pe:pe + 4] != b"PE\0\0":
    sys.exit(f"{sys.argv[1]} has no PE header")
sections = struct.unpack_from("<H", data, pe + 6)[0]
opt_size = struct.unpack_from("<H", data, pe + 20)[0]
opt = pe + 24
magic = struct.unpack_from("<H", data, opt)[0]
subsystem = struct.unpack_from("<H", data, opt + 68)[0]
if subsystem != 2:
    problems.append(f"subsystem {subsystem} (3 is a console program), not 2 (GUI)")
# The resource table is data directory 2; find the section that holds it.
dirs = opt + (112 if magic == 0x20B else 96)
res_rva, res_size = struct.unpack_from("<II", data, dirs + 2 * 8)
table = opt + opt_size
res_off = None
for i in range(sections):
    s = table + 40 * i
    vsize, va, rawsize, raw = struct.unpack_from("<IIII", data, s + 8)
    if va <= res_rva < va + max(vsize, rawsize):
        res_off = raw + (res_rva - va)
if res_rva == 0 or res_off is None:
    problems.append("no resources at all")
else:
    named, ids = struct.unpack_from("<HH", data, res_off + 12)
    types = [struct.unpack_from("<I", data, res_off + 16 + 8 * (named + k))[0] for k in range(ids)]
    if 14 not in types:
        problems.append(f"no icon group resource (resource types {types})")
    if 3 not in types:
        problems.append("no icon images")
strings = version_strings(data)
want = {"FileDescription": "Mosswood", "ProductName": "Mosswood", "CompanyName": "Mosswood Studio", "OriginalFilename": "mosswood.exe"}
problems += [f"version resource {k} is {strings.get(k)!r}, not {v!r}" for k, v in want.items() if strings.get(k) != v]
if "Mosswood Studio" not in strings.get("LegalCopyright", ""):
    problems.append(f"version resource LegalCopyright is {strings.get('LegalCopyright')!r}")
if problems:
    sys.exit("; ".join(problems))
print("pe-check: GUI subsystem, icon present, version resource names Mosswood")
